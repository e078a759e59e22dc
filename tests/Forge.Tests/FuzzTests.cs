/*
 * Runs a fixed sequence of random WAV files through SongImporter.Chart and sorts each outcome into
 * chart, refused or failure. Signal makes the samples, WavWriter turns them into file bytes in
 * memory, and a refusal must name the file it was given. The cases run in parallel, so outcomes go
 * into concurrent collections and are judged only after the loop has ended.
 */
using System.Collections.Concurrent;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Tests;

/// <summary>Whatever a player feeds the importer, it ends in a chart or in an error that says what is wrong.</summary>
public class FuzzTests(Xunit.Abstractions.ITestOutputHelper log)
{
    private const int Cases = 100;
    /// <summary>
    /// Counts samples over all channels. Six channels at 192000 Hz for 60 s would be 69 million, so
    /// such a case drops to 2 channels and then to 16,000,000 / 384,000, about 41.7 s.
    /// </summary>
    private const double MaxSamples = 16_000_000;
    private static readonly int[] _rates = [8000, 11025, 16000, 22050, 32000, 44100, 48000, 88200, 96000, 176400, 192000];
    private static readonly string[] _kinds = ["silence", "dc", "noise", "clipped beat", "beat", "quiet beat", "tone", "impulse", "late beat"];

    [Fact]
    public void RandomInputsGiveAChartOrAClearError()
    {
        var failures = new ConcurrentBag<string>();
        var outcomes = new ConcurrentDictionary<string, int>();
        // One fixed sequence of cases, so a failure can be run again.
        var master = new Random(2112);
        // Seeds are drawn before the parallel loop because a seeded Random must not be shared
        // between threads; each case then depends on its index alone, not on the order in which
        // threads run.
        var seeds = Enumerable.Range(0, Cases).Select(_ => master.Next()).ToArray();
        Parallel.For(0, Cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var rnd = new Random(seeds[i]);
            var rate = rnd.Next(3) == 0 ? rnd.Next(8000, 192001) : _rates[rnd.Next(_rates.Length)];
            var channels = new[] { 1, 2, 6 }[rnd.Next(3)];
            // One case in seven lasts under half a second and one in seven between 19.5 and 20.5
            // s; the others run from 20 to 60 s.
            var seconds = rnd.Next(7) switch { 0 => rnd.NextDouble() * 0.5, 1 => 19.5 + rnd.NextDouble(), _ => 20 + rnd.NextDouble() * 40 };
            // Keep the largest cases to some millions of samples: fewer channels first, then a shorter file.
            if (rate * channels * seconds > MaxSamples) channels = Math.Min(channels, 2);
            seconds = Math.Min(seconds, MaxSamples / (rate * channels));
            var kind = _kinds[rnd.Next(_kinds.Length)];
            var asFloat = rnd.Next(2) == 0;
            var name = $"case{i}.wav";
            var what = $"{name}: {kind}, {seconds:F2} s, {rate} Hz, {channels} ch, {(asFloat ? "float" : "16-bit")}";
            // Signal goes on drawing from the same rnd, so adding or moving a draw above changes
            // the samples of every case.
            var wav = WavWriter.Write(Signal(kind, seconds, rate, channels, rnd), channels, rate, asFloat);
            try
            {
                var result = SongImporter.Chart(wav, name, (SongDifficulty)rnd.Next(3), new List<string>());
                Assert.NotEmpty(result.Chart);
                outcomes.AddOrUpdate("chart", 1, (_, n) => n + 1);
                log.WriteLine($"{what}: {result.Chart.Count} notes, {result.Analysis.Bpm:F0} BPM");
            }
            catch (Exception ex) when (ex is InvalidDataException or UnsupportedAudioException)
            {
                // The prefix takes name.Length + 2 characters, so at least 8 more must follow it:
                // for "case7.wav" the message needs 19 in all.
                if (!ex.Message.StartsWith(name + ": ", StringComparison.Ordinal) || ex.Message.Length < name.Length + 10)
                    failures.Add($"{what}: unclear error \"{ex.Message}\"");
                outcomes.AddOrUpdate("refused", 1, (_, n) => n + 1);
                log.WriteLine($"{what}: {ex.Message}");
            }
            catch (Exception ex)
            {
                failures.Add($"{what}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
        // The cases cover both ends.
        Assert.True(outcomes.GetValueOrDefault("chart") > 0 && outcomes.GetValueOrDefault("refused") > 0, string.Join(", ", outcomes));
    }

    /// <summary>Interleaved samples; values may lie beyond full scale (float files hold them, PCM clips them).</summary>
    private static float[] Signal(string kind, double seconds, int rate, int channels, Random rnd)
    {
        var frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        var bpm = 60 + rnd.NextDouble() * 140;
        var beat = 60 / bpm;
        var level = kind switch { "quiet beat" => 1e-4f, "clipped beat" => 6f, _ => 0.8f };
        var dc = (float)(rnd.NextDouble() * 2 - 1);
        var freq = 40 + rnd.NextDouble() * 4000;
        for (var f = 0; f < frames; f++)
        {
            var t = (double)f / rate;
            // Restarts the decay of the noise burst at each beat: 0.1 s after it the factor
            // exp(-4) is down to about 0.02. A "late beat" reaches that burst only in the second
            // half, when its own arm no longer matches.
            var sinceBeat = t % beat;
            var v = kind switch
            {
                "silence" => 0f,
                "dc" => dc,
                "noise" => (float)(rnd.NextDouble() * 2 - 1),
                "tone" => (float)Math.Sin(2 * Math.PI * freq * t),
                "impulse" => f == frames / 2 ? 1f : 0f,
                "late beat" when t < seconds / 2 => 0f,
                _ => (float)(level * Math.Exp(-sinceBeat * 40) * (rnd.NextDouble() * 2 - 1)),
            };
            for (var c = 0; c < channels; c++) s[f * channels + c] = v;
        }
        return s;
    }
}
