namespace Tamborin.Engine;

/// <summary>What an animator plays now.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    /// <summary>The state's name ("" when none).</summary>
    public string name { get; }
    /// <summary>Passes played: the integer part counts loops, the fraction is the position in the pass.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds of one pass.</summary>
    public float length { get; }
    /// <summary>True when the state loops.</summary>
    public bool loop { get; }
    /// <summary>State speed multiplier.</summary>
    public float speed { get; }

    /// <summary>True for the state's name, or "Base Layer." followed by it.</summary>
    public bool IsName(string stateName) =>
        stateName == name || stateName == Animator.BaseLayerPrefix + name;
}
