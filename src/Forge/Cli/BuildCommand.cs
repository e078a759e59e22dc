/*
 * Runs a full content build and reports on it. It picks the songs from a score folder or from the
 * embedded catalogue, lets ContentBuilder write the files, prints one table row per song, and
 * finishes with the manifest.
 */
using System.Globalization;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Pipeline;

namespace Tamborin.Forge.Cli;

/// <summary>"build [--out assets] [--content content] [--scores DIR]": regenerates every song, table, clip and atlas.</summary>
internal static class BuildCommand
{
    public static int Run(CommandLine cl, TextWriter output)
    {
        var paths = new ContentPaths(cl.Get("out", "assets"), cl.Get("content", "content"));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // With --scores the folder replaces the embedded catalogue; the two are not merged.
        var songs = cl.Get("scores") is { } dir ? ScoreFiles.LoadFolder(dir) : SongCatalogue.Default;
        var results = new ContentBuilder(paths, output).Build(songs);
        output.WriteLine();
        output.WriteLine("  id   name               BPM  found  length  diff    local  blocks obst jump door  music KB");
        foreach (var r in results)
        {
            // Adding 512 before the integer division rounds to the nearest KB: 1535 bytes show as
            // 1, 1536 as 2.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0} {1,-18} {2,3} {3,6:F1} {4,6:F1}s  {5,-7} {6,5} {7,7} {8,4} {9,4} {10,4} {11,9}",
                r.Song.Id, r.Song.Name, r.Song.Bpm, r.AnalysedBpm, r.Duration, r.Song.Difficulty, r.Song.Packaged ? 1 : 0,
                r.Count(BlockKind.Normal), r.Count(BlockKind.Obstacle), r.Count(BlockKind.JumpPlatform), r.Count(BlockKind.TeleportDoor),
                (r.MusicBytes + 512) / 1024));
        }
        // The manifest hashes files on disk, so it has to come after Build has written them.
        output.WriteLine($"[Forge] manifest: {ContentManifestWriter.Write(paths.Content)} served files in {ContentManifestWriter.PathIn(paths.Content)}");
        output.WriteLine($"[Forge] build finished in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
