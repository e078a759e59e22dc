namespace Tamborin.UI;

/// <summary>What a player's key or pad button does in a run; each has its own keys (see <see cref="KeyBindings"/>).</summary>
public enum PlayerAction
{
    SteerLeft = 0,
    SteerRight = 1,
    Pause = 2,
    GoOn = 3,
}
