using System.Diagnostics;
using BenchmarkDotNet.Running;
using System.Globalization;
using System.Text;
using Tamborin;
using Tamborin.Engine;

// "road [BenchmarkDotNet options]": the road builder's benchmarks (building a 180 s road, 10,000 pose queries).
if (args.Length > 0 && args[0] == "road")
{
    BenchmarkSwitcher.FromTypes([typeof(Tamborin.Game.Bench.RoadBench)]).Run(args[1..]);
    return 0;
}

// "roadpose [assets folder] [road script to trace]": how far the road of every road script leans from world up.
if (args.Length > 0 && args[0] == "roadpose")
    return Tamborin.Game.Bench.RoadPoseReport.Run(args.Length > 1 ? args[1] : "assets", args.Length > 2 ? args[2] : null);

// "import FILE [FILE...]": the process's memory before, during and after importing the files in-game (headless).
if (args.Length > 0 && args[0] == "import")
    return Tamborin.Game.Bench.ImportMemoryBench.Run(args[1..]);

// "load": loading a packaged song from the start of a run to Ready in the game scene (BenchmarkDotNet).
if (args.Length > 0 && args[0] == "load")
{
    BenchmarkDotNet.Running.BenchmarkRunner.Run<Tamborin.Game.Bench.SongLoadBench>(args: args[1..]);
    return 0;
}

// "window [SONG,SONG...] [FRAMES] [WxH,WxH...] [Auto|High|Low]": the whole frame in a real window with vsync off
// (needs a display large enough for the biggest size); every song at every size, each in its own process.
if (args.Length > 0 && args[0] == "window")
{
    var songs = (args.Length > 1 ? args[1] : "1006,1008,1004").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
    int count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1200;
    var sizes = (args.Length > 3 ? args[3] : "540x960,1080x1920").Split(',').Select(s =>
    {
        var wh = s.Split('x');
        return (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
    }).ToList();
    var quality = args.Length > 4 ? Enum.Parse<RenderQuality>(args[4]) : RenderQuality.Auto;
    return Tamborin.Game.Bench.WindowFrameBench.RunAll(songs, sizes, count, quality);
}

// "flashes [SONG] [SHOTS FROM TO] [--only on|off] [--change-shots DIR]": flashes per second on the rendered frames
// of a whole run, with and without "Reduce flashes" (needs a display); SHOTS keeps the frames from FROM to TO
// seconds of play; --only plays just the run with the switch on or off; --change-shots keeps the frames around
// every change counted in any field.
if (args.Length > 0 && args[0] == "flashes")
{
    var rest = args.Skip(1).ToList();
    bool? only = null;
    string? changeShots = null;
    int shotsAt = rest.IndexOf("--change-shots");
    if (shotsAt >= 0)
    {
        if (shotsAt + 1 >= rest.Count)
        {
            Console.Error.WriteLine("--change-shots takes a folder");
            return 2;
        }
        changeShots = rest[shotsAt + 1];
        rest.RemoveRange(shotsAt, 2);
    }
    int at = rest.IndexOf("--only");
    if (at >= 0)
    {
        if (at + 1 >= rest.Count || rest[at + 1] is not ("on" or "off"))
        {
            Console.Error.WriteLine("--only takes on or off");
            return 2;
        }
        only = rest[at + 1] == "on";
        rest.RemoveRange(at, 2);
    }
    return Tamborin.Game.Bench.FlashBench.Run(rest.Count > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 1006,
        rest.Count > 3 ? rest[1] : null,
        rest.Count > 3 ? double.Parse(rest[2], CultureInfo.InvariantCulture) : 0,
        rest.Count > 3 ? double.Parse(rest[3], CultureInfo.InvariantCulture) : 0,
        only, changeShots);
}
// "frames SONG FROM TO FOLDER [WxH] [Auto|High|Low]": saves the frames from FROM to TO seconds of a bot run
// (fixed 1/60 s steps; 540x960 at High unless asked), to compare two builds' pictures pixel by pixel.
if (args.Length > 4 && args[0] == "frames")
{
    var wh = (args.Length > 5 ? args[5] : "540x960").Split('x');
    return Tamborin.Game.Bench.FrameShots.Run(int.Parse(args[1], CultureInfo.InvariantCulture),
        double.Parse(args[2], CultureInfo.InvariantCulture), double.Parse(args[3], CultureInfo.InvariantCulture), args[4],
        int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture),
        args.Length > 6 ? Enum.Parse<RenderQuality>(args[6]) : RenderQuality.High);
}

// "window-one SONG FRAMES WIDTH HEIGHT QUALITY": one measured run (started by "window").
if (args.Length > 5 && args[0] == "window-one")
    return Tamborin.Game.Bench.WindowFrameBench.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture),
        int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture), Enum.Parse<RenderQuality>(args[5]));

// Per-frame cost of the game scene (spawner, car, contacts, camera, tweens) during the densest 10 s of a
// 10-notes-per-second chart, played by the autoplay bot at fixed 1/60 s steps. Prints median and 99th percentile.
const int SongId = 7001;
var root = Path.Combine(Path.GetTempPath(), "tamborin-game-bench-" + Guid.NewGuid().ToString("N"));
var datas = Path.Combine(root, "assets", "datas");
Directory.CreateDirectory(datas);
File.WriteAllText(Path.Combine(datas, "songdata.csv"),
    "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum\n" +
    $"{SongId},1,Bench,Bench,cover,track{SongId},audition,0,0,1,1,0,0,0\n");
var chart = new StringBuilder("time,type,pos_x\n");
var random = new Random(3);
for (int i = 0; i < 600; i++)
{
    int ms = 2000 + i * 100;
    int type = i % 10 == 5 ? 2 : 1;
    chart.Append(CultureInfo.InvariantCulture, $"{ms},{type},{256 + random.Next(-110, 111)}\n");
}
File.WriteAllText(Path.Combine(datas, SongId + ".csv"), chart.ToString());
File.WriteAllText(Path.Combine(datas, "track" + SongId + ".csv"), "time,type,grade,decor\n0,,,0\n9000,L1,up,3\n12000,R2,,1\n15000,,down,2\n");

using var host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = Path.Combine(root, "assets"), DataPath = Path.Combine(root, "data") });
host.Runtime.Resources.RegisterAsset("Audios/" + SongId, AudioClip.Create("bench", 64_000, 1, 1000));
GameSceneBuilder.Register(host.Runtime);
FlowScenes.Register(host.Runtime);
RecordDataManager.Instance!.Save(RecordDataManager.PlayGameCountKey, 1);
// Hearts enough for the window without the bot (it drives into every obstacle): the run must still be in play
// there, not held on the revive offer.
RecordDataManager.Instance.Save(ABTestManager.HealthKey, 99);
// The run starts as the song list starts one: the level loader, the in-game screen, its start.
var launcher = RunLauncher.Instance!;
if (!launcher.FollowLevelLoad(SongId)) return 1;
host.RunUntil(() => !launcher.Starting, 30f);
if (launcher.LoadFailed || GameDataManager.Instance.GameState != GameState.Playing) return 1;
var bot = GameProgram.AttachBot(host);

// Warm up through the first 20 s, then measure 10 s (600 frames) of the chart's steady 10 notes per second.
host.RunUntil(() => BlockGenerator.MusicTime >= 20f, 30f);
float botFrom = BlockGenerator.MusicTime;
var frames = new List<double>(600);
var watch = new Stopwatch();
for (int i = 0; i < 600; i++)
{
    watch.Restart();
    host.Step();
    frames.Add(watch.Elapsed.TotalMilliseconds);
}
// The same window again without the bot's planning, to separate the game scene's own cost.
float noBotFrom = BlockGenerator.MusicTime;
bot.enabled = false;
var noBot = new List<double>(600);
for (int i = 0; i < 600; i++)
{
    watch.Restart();
    host.Step();
    noBot.Add(watch.Elapsed.TotalMilliseconds);
}
float noBotTo = BlockGenerator.MusicTime;
var (p50, p99) = RunReport.Percentiles(frames);
var (q50, q99) = RunReport.Percentiles(noBot);
Console.WriteLine($"[Bench] frame with bot:    median {p50:0.000} ms, p99 {p99:0.000} ms (600 frames, music {botFrom:0.0}–{noBotFrom:0.0} s)");
Console.WriteLine($"[Bench] frame without bot: median {q50:0.000} ms, p99 {q99:0.000} ms (600 frames, music {noBotFrom:0.0}–{noBotTo:0.0} s)");
Console.WriteLine($"[Bench] hits {PlayStats.Instance.hits}, misses {PlayStats.Instance.misses}, obstacles {PlayStats.Instance.obstaclesHit}, hearts {GameDataManager.Instance.Hp}, active blocks {BlockGenerator.Instance!.activeBlocks.Count}, state {GameDataManager.Instance.GameState}");
try { Directory.Delete(root, true); } catch (IOException) { }
return 0;
