namespace Tamborin;

/// <summary>
/// The readable part of a replay file: which song and chart, the settings the run was played with, the input
/// held when it began, its state changes and the figures it claims. It holds no player or device id.
/// </summary>
public sealed class ReplayHeader
{
    public int format { get; set; } = ReplayCodec.Format;
    public string gameVersion { get; set; } = string.Empty;
    public int songId { get; set; }
    public int chartId { get; set; }
    public string songName { get; set; } = string.Empty;
    public string artist { get; set; } = string.Empty;
    /// <summary>Hash of the chart and road script the run played (an imported song's id differs between installs).</summary>
    public string contentHash { get; set; } = string.Empty;
    /// <summary>When the run ended, UTC, ISO 8601.</summary>
    public string recordedUtc { get; set; } = string.Empty;
    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    /// <summary>The player's key bindings, as stored (the keys in the frames mean what these bindings said).</summary>
    public string keys { get; set; } = string.Empty;
    public int maxHp { get; set; }
    /// <summary>True when the player's one free revive was already used as the run began (a revive then needs a sponsor card).</summary>
    public bool freeReviveUsed { get; set; }
    /// <summary>Which of the tutorial guide's two steps had been done as the run began (a done step's screen stays shut).</summary>
    public bool[] guideSteps { get; set; } = [true, true];
    /// <summary>The audio offset in effect when the run began, in milliseconds (nudges are in the frames).</summary>
    public int offsetMs { get; set; }
    public int[] heldKeys { get; set; } = [];
    public bool[] heldButtons { get; set; } = [];
    public float pointerX { get; set; }
    public float pointerY { get; set; }
    public float padAxis { get; set; }
    public int frameCount { get; set; }
    public List<ReplayStateChange> states { get; set; } = new();
    public ReplayOutcome result { get; set; } = new();
}
