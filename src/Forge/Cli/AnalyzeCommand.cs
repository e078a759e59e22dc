/*
 * Decodes one audio file, analyses it and prints the findings as JSON or as aligned text lines.
 * Decoder warnings and the progress bar go to the error stream and the findings to the given
 * writer, so the JSON can be piped into another program.
 */
using System.Text.Json;
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Cli;

/// <summary>"analyze FILE [--json]": prints tempo, beats, onsets and section boundaries of an audio file.</summary>
internal static class AnalyzeCommand
{
    public static int Run(CommandLine cl, TextWriter output)
    {
        if (cl.Positional.Count < 1) throw new ArgumentException("Usage: analyze FILE [--json]");
        var warnings = new List<string>();
        var audio = AudioDecoder.DecodeFile(cl.Positional[0], warnings);
        foreach (var warning in warnings) Console.Error.WriteLine($"[Forge] warning: {Path.GetFileName(cl.Positional[0])}: {warning}");
        // Started after decoding, so the reported milliseconds cover the analysis alone.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var a = AudioAnalyzer.Analyze(audio, new ConsoleProgress("analysis"));
        sw.Stop();
        if (cl.Has("json"))
        {
            // No naming policy is set here, so these property names are the JSON keys exactly as
            // spelled; renaming one changes the output for whoever reads it. Times are rounded to
            // milliseconds and tempos to hundredths.
            var doc = new
            {
                file = Path.GetFileName(cl.Positional[0]),
                durationSeconds = Math.Round(a.Duration, 3),
                sampleRate = audio.SampleRate,
                tempoBpm = Math.Round(a.Bpm, 2),
                tempoMap = a.Tempo.Select(t => new { start = Math.Round(t.Start, 3), bpm = Math.Round(t.Bpm, 2) }),
                steadyBeat = a.HasSteadyBeat,
                steadiness = Math.Round(a.Steadiness, 3),
                beatTimes = a.Beats.Select(b => Math.Round(b, 3)),
                onsetTimes = a.Onsets.Select(o => Math.Round(o.Time, 3)),
                sectionBoundaries = a.SectionBoundaries.Select(b => Math.Round(b, 3)),
                analysisMilliseconds = sw.ElapsedMilliseconds,
            };
            output.WriteLine(JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }));
        }
        else
        {
            output.WriteLine($"duration  {a.Duration:F2} s ({audio.SampleRate} Hz)");
            output.WriteLine($"tempo     {a.Bpm:F2} BPM, {a.Beats.Count} beats");
            // With a single tempo entry the map would only repeat the tempo line above, so it is
            // left out.
            if (a.Tempo.Count > 1)
                output.WriteLine($"tempo map {string.Join(", ", a.Tempo.Select(t => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Bpm:F1} from {t.Start:F2} s")))}");
            output.WriteLine(a.HasSteadyBeat ? $"beat      steady ({a.Steadiness:F2})" : $"beat      no steady beat found ({a.Steadiness:F2}): import would refuse it");
            output.WriteLine($"onsets    {a.Onsets.Count}");
            // Numbers are joined with commas, so the invariant culture is needed: a decimal comma
            // would blur into the separators.
            output.WriteLine($"sections  {string.Join(", ", a.SectionBoundaries.Select(b => b.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))}");
            output.WriteLine($"analysed in {sw.ElapsedMilliseconds} ms");
        }
        // A file without a steady beat is still a successful analysis; failures leave as
        // exceptions, which Program.Main turns into exit codes.
        return 0;
    }
}
