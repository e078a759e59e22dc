/*
 * Carries one song's build figures from ContentBuilder to the table BuildCommand prints, counting
 * chart notes by kind on request.
 */
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Pipeline;

/// <summary>What the build made for one song.</summary>
internal sealed record SongBuildResult(SongDefinition Song, double Duration, double AnalysedBpm, int Sections, IReadOnlyList<ChartNote> Chart, int RoadRows, long MusicBytes, long PreviewBytes)
{
    public int Count(BlockKind kind) => Chart.Count(n => n.Kind == kind);
}
