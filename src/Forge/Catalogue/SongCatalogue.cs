namespace Tamborin.Forge.Catalogue;

/// <summary>The packaged catalogue. Fixed data: the build regenerates every asset from it.</summary>
internal static class SongCatalogue
{
    public const int TutorialSongId = 1001;
    public const int TutorialChartId = 999;

    private static readonly Lazy<IReadOnlyList<SongDefinition>> _default = new(() => ScoreFiles.LoadEmbedded());

    /// <summary>The catalogue as the score files built into the tool describe it.</summary>
    public static IReadOnlyList<SongDefinition> Default => _default.Value;
}
