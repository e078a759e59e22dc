namespace Tamborin;

/// <summary>Which way the car model leans.</summary>
public enum MoveState
{
    Idle = 0,
    Left = 1,
    Right = 2,
}
