/*
 * Builds the world that the screen tests share: the constructor writes the tables, registers audio
 * clips, scenes and templates, and saves the number of earlier runs. A test then calls Start, gets
 * the HUD in Ready and drives the game through Tap, TapScreen or Contact, which feed the host's
 * input or the car's collider. The properties look their object up on each read, so they follow
 * screens that open and close. Analytics reads back the file that the game writes, and Events
 * filters it by name. Dispose must run at the end, because the managers are reached through static
 * instances.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;
using Tamborin.UI.Result;

namespace Tamborin.Game.Tests.UI;

/// <summary>
/// A headless game with a small catalogue (song 5001 is played; 5002 hot, 5003 new, 5004 locked behind an
/// advertisement), silent music, the game, flow and screen templates, and helpers to tap the screens'
/// buttons, touch road objects and read the analytics lines.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public const int SongId = 5001;
    public const int HotSong = 5002;
    public const int NewSong = 5003;
    public const int LockedSong = 5004;
    /// <summary>
    /// Written to rows 2 to 4 of globaldata below, so tests can name the amounts instead of
    /// repeating them.
    /// </summary>
    public const int Coins1 = 10, Coins2 = 20, Coins3 = 30;

    /// <summary>
    /// Notes come in as seconds and a signed x. The extraSongs text is appended to the songdata
    /// table as it is, so it needs full rows in the same column order.
    /// </summary>
    public ScreenWorld(float songSeconds, IEnumerable<(float time, BlockType type, int posX)> notes, int playerRuns = 2, string? extraSongs = null)
    {
        // Comes first: the tables, Runtime and Store used below are all reached through this
        // world.
        World = new TestWorld();
        World.Table("songdata",
            "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum\n" +
            $"{SongId},1,Test Song,Tests,cover,track{SongId},audition_{SongId},0,0,1,1,0,0,0\n" +
            $"{HotSong},2,Hot Song,Band,cover,track{SongId},audition_{HotSong},1,0,1,1,0,0,0\n" +
            $"{NewSong},3,New Song,Band,cover,track{SongId},audition_{NewSong},2,0,1,1,0,0,0\n" +
            $"{LockedSong},4,Locked Song,Band,cover,track{SongId},audition_{LockedSong},0,0,1,1,0,2,0\n" +
            (extraSongs ?? string.Empty));
        // Times become whole milliseconds and x is shifted by 256: a note at 1.5 s with posX -100
        // is written with time 1500 and pos_x 156. The invariant culture keeps the digits
        // independent of the machine's settings.
        var chart = new StringBuilder("time,type,pos_x\n");
        foreach (var (time, type, posX) in notes)
            chart.Append(CultureInfo.InvariantCulture, $"{(int)MathF.Round(time * 1000f)},{(int)type},{posX + 256}\n");
        // The four songs and the id 999 get the same chart, so a test may start any of them with
        // the notes it passed in.
        foreach (var id in new[] { SongId, HotSong, NewSong, LockedSong, 999 })
            World.Table(id.ToString(CultureInfo.InvariantCulture), chart.ToString());
        World.Table("track" + SongId, "time,type,grade,decor\n0,,,0\n");
        World.Table("globaldata", $"Id,ConfigValue\n1,200\n2,{Coins1}\n3,{Coins2}\n4,{Coins3}\n");
        World.Table("language", "key,CN,EN\nno_ads_tips,暂无广告,No video right now\nhit_note_tut,撞击音符,Slide to hit the notes!\ndodge_tut,躲避障碍,Slide to dodge the obstacles!\n");
        // At 1000 samples a second, songSeconds of 30 gives 30000 samples, so the clip lasts as
        // long as the test asked.
        foreach (var id in new[] { SongId, HotSong, NewSong, LockedSong })
            Runtime.Resources.RegisterAsset("Audios/" + id, AudioClip.Create("song" + id, (int)(songSeconds * 1000), 1, 1000));
        GameSceneBuilder.Register(Runtime);
        FlowScenes.Register(Runtime);
        Store.Save(RecordDataManager.PlayGameCountKey, playerRuns);
    }

    public TestWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Runtime Runtime => Host.Runtime;
    public RecordDataManager Store => RecordDataManager.Instance!;
    public GameDataManager Data => GameDataManager.Instance;
    public UIRoot Ui => UIRoot.Instance!;
    /// <summary>
    /// Null while the screen is not registered with UIRoot; a hidden screen is still returned.
    /// </summary>
    public GamePlayUI? Hud => Ui.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI);
    public ReviveUI? Revive => Ui.GetUI<ReviveUI>(Consts.UIName.ReviveUI);
    public PauseUI? Pause => Ui.GetUI<PauseUI>(Consts.UIName.PauseUI);
    public GuideUI? Guide => Ui.GetUI<GuideUI>(Consts.UIName.GuideUI);
    public ResultUI? Result => Ui.GetUI<ResultUI>(Consts.UIName.ResultUI);
    /// <summary>
    /// The null-forgiving mark does not check anything: with no overlay in the scene this still
    /// yields null.
    /// </summary>
    public SponsorCardOverlay Sponsor => EngineObject.FindObjectOfType<SponsorCardOverlay>()!;
    public float MusicTime => BlockGenerator.MusicTime;

    /// <summary>Loads the run and waits in Ready with the HUD open.</summary>
    public GamePlayUI Start()
    {
        // Must be off before the run is begun, or the launcher could leave Ready before the test
        // looks.
        RunLauncher.Instance!.autoStart = false;
        return RunStart.Begin(Host, SongId);
    }

    /// <summary>The screen point of an element's centre (pixels, origin bottom-left).</summary>
    public static Vector2 CentreOf(Component element)
    {
        var rt = (RectTransform)element.transform;
        return RectTransformUtility.LocalToScreenPoint(rt, rt.rect.center);
    }

    /// <summary>Taps the centre of an element and lets the press and release be seen.</summary>
    public void Tap(Component element, int framesAfter = 2)
    {
        // Fails with the element's name here, rather than later through a tap that reached
        // nothing.
        Assert.True(element.gameObject.activeInHierarchy, element.name + " is not on screen");
        Host.Input.Click(CentreOf(element));
        // One frame for the click itself plus framesAfter for the screens to react, three by
        // default.
        Host.Step(1 + framesAfter);
    }

    /// <summary>Taps an empty spot of the screen.</summary>
    public void TapScreen(int framesAfter = 2)
    {
        Host.Input.Click(new Vector2(Screen.width / 2f, Screen.height * 0.45f));
        Host.Step(1 + framesAfter);
    }

    /// <summary>
    /// Reports a touch with an object of this name by calling the car's collider directly, so no
    /// physics step or real overlap is needed. The box lies 500 units below its object, away from
    /// the road, and is left in the scene afterwards.
    /// </summary>
    public void Contact(string name)
    {
        var holder = new GameObject(name + "Holder");
        var child = new GameObject(name);
        child.transform.SetParent(holder.transform, false);
        var box = child.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -500f, 0f);
        CarController.Instance!.carMoveRoot!.GetComponentInChildren<CarBoxCollider>()!.OnContact(box);
    }

    /// <summary>Hits obstacles until health is gone (no revive protection in effect).</summary>
    public void LoseAllHearts()
    {
        while (Data.Hp > 0) Contact("block_1");
        // The loop above ends only if contacts really lower Hp; these frames let the game act on
        // the loss.
        Host.Step(2);
    }

    /// <summary>The analytics lines written so far: event name and its parameters.</summary>
    public List<(string name, Dictionary<string, string> args)> Analytics()
    {
        var path = DesktopToolkit.Current.AnalyticsPath;
        var lines = new List<(string, Dictionary<string, string>)>();
        // No file means that no event was written yet, which counts as an empty list.
        if (!File.Exists(path)) return lines;
        foreach (var line in File.ReadAllLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var doc = JsonDocument.Parse(line);
            var args = new Dictionary<string, string>();
            // A JSON null becomes an empty string, while a number or a boolean makes GetString
            // throw, so parameters must be written as strings.
            foreach (var p in doc.RootElement.GetProperty("params").EnumerateObject()) args[p.Name] = p.Value.GetString() ?? "";
            lines.Add((doc.RootElement.GetProperty("name").GetString()!, args));
        }
        return lines;
    }

    public List<Dictionary<string, string>> Events(string name) => Analytics().Where(e => e.name == name).Select(e => e.args).ToList();

    public static Dictionary<string, string> Args(params string[] pairs)
    {
        var d = new Dictionary<string, string>();
        // Takes name and value in turns. A last name without a value is dropped: with three
        // strings only the first two are used.
        for (int i = 0; i + 1 < pairs.Length; i += 2) d[pairs[i]] = pairs[i + 1];
        return d;
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
