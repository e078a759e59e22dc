using Raylib_cs;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Scenes;

/// <summary>
/// The road test scene in a real window: a 90 s road script, screenshots at three song times (the last two
/// after a teleport switched the colour scheme). Set TAMBORIN_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(Tamborin.Game.Tests.WindowCollection.Name)]
public sealed class RoadSceneWindowTests : IDisposable
{
    // A road script in the packaged format: time in ms, turn, grade, decoration.
    private const string Script = """
        time,type,grade,decor
        0,,,0
        3000,L1,,0
        6000,R2,up,1
        9000,,,1
        12000,L2,down,0
        15000,R1,up,3
        18000,L1,,3
        21000,R2,down,3
        24000,,up,2
        27000,L2,,2
        30000,R1,down,2
        33000,,,0
        36000,R2,up,1
        39000,L1,up,1
        42000,,,0
        45000,L2,down,3
        48000,R1,,3
        51000,,up,3
        54000,R2,,2
        57000,L1,down,2
        60000,,,0
        63000,L2,up,1
        66000,R1,,1
        69000,,down,0
        72000,R2,,3
        75000,L1,up,3
        78000,,,2
        81000,R1,down,2
        84000,L2,,0
        87000,,,0
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tamborin-road-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_road_curves_and_climbs_and_a_teleport_recolours_it()
    {
        if (!DisplayCheck.HasDisplay) Assert.Fail(DisplayCheck.NoDisplayMessage);
        var assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "datas"));
        File.WriteAllText(Path.Combine(assets, "datas", "track_window.csv"), Script.Replace("\r", ""));
        var shots = Environment.GetEnvironmentVariable("TAMBORIN_SHOTS") is { Length: > 0 } keep ? keep : Path.Combine(_root, "shots");
        var taken = new List<string>();
        using (var host = new DesktopHost(new DesktopHostOptions
        {
            Audio = false,
            VSync = false,
            Runtime = new RuntimeOptions { DataPath = Path.Combine(_root, "data"), AssetRoot = assets },
        }))
        {
            var script = CreateRoadEntity.Instance.GetNoteData("track_window");
            Assert.Equal(30, script.Count);
            var scene = RoadTestScene.Build(script, 90f, [30f, 60f]);
            foreach (var (at, name) in new[] { (8f, "road_08s.png"), (37f, "road_37s_teleport1.png"), (65f, "road_65s_teleport2.png") })
            {
                // Jump the music close to the moment, then let the camera and effects settle for half a second.
                AudioManager.Instance!.bgmSource!.time = at - 0.5f;
                for (int i = 0; i < 31; i++) host.Step(1f / 60f);
                var file = Path.Combine(shots, name);
                Assert.True(ScreenCapture.CaptureScreenshot(file), "screenshot " + file);
                taken.Add(file);
            }
            Assert.Equal(2, scene.colors.index);
        }
        foreach (var file in taken)
        {
            var image = Raylib.LoadImage(file);
            try
            {
                // The road under the marker differs from the sky above, and a glowing stripe shows somewhere.
                var road = Raylib.GetImageColor(image, image.Width / 2, image.Height - 40);
                var sky = Raylib.GetImageColor(image, image.Width / 2, image.Height * 3 / 10);
                int contrast = Math.Abs(road.R - sky.R) + Math.Abs(road.G - sky.G) + Math.Abs(road.B - sky.B);
                Assert.True(contrast > 30, $"{Path.GetFileName(file)}: road {road} and sky {sky} look alike");
                bool glow = false;
                for (int y = 0; y < image.Height && !glow; y += 4)
                    for (int x = 0; x < image.Width && !glow; x += 4)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        glow = Math.Max(c.R, Math.Max(c.G, c.B)) > 200;
                    }
                Assert.True(glow, $"{Path.GetFileName(file)}: no glowing stripe");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
