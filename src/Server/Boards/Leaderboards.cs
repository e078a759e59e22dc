namespace Tamborin.Server.Boards;

/// <summary>The two board codes the game uses.</summary>
internal static class Leaderboards
{
    public const string AllTime = "tamborin";
    public const string Weekly = "tamborin_w";

    public static bool IsKnown(string? code) => code is AllTime or Weekly;
}
