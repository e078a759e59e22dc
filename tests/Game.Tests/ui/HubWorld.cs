using System.Globalization;
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Game.Tests.Flow;
using Tamborin.Manager;
using Tamborin.UI;
using Tamborin.UI.Hub;
using Tamborin.UI.NotEnough;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.UI;

/// <summary>
/// A test world for the hub: a small catalogue (free, hot, new, coin-locked, sponsor-only songs), the packaged
/// texts and name tables, the hub scenes and templates, and a stand-in game scene. Presses go through the pointer.
/// </summary>
internal sealed class HubWorld : IDisposable
{
    public const int FreeNew = 1001;      // free, Tag 2 (new)
    public const int FreeHot = 1002;      // free, Tag 1 (hot), genre 3
    public const int CoinLocked = 1003;   // Locked, 100 coins (coins or sponsor)
    public const int SponsorOnly = 1004;  // Locked, price 0 (sponsor only)
    public const int Hidden = 1005;       // unlocked but hidden
    public const int Price = 100;

    public HubWorld(string? language = null)
    {
        World = new TestWorld(language);
        World.Table("songdata",
            "SongId,ListId,SongName,Author,CoverId,RoadId,Audition,Tag,Hide,Genre,Local,Hard,UnlockType,UnlockNum\n" +
            $"{FreeNew},1,First,A,cover_1001,track1,audition_{FreeNew},2,0,1,1,0,0,0\n" +
            $"{FreeHot},2,Second,B,cover_1002,track1,audition_{FreeHot},1,0,3,1,0,0,0\n" +
            $"{CoinLocked},3,Third,C,cover_1003,track1,audition_{CoinLocked},0,0,1,1,0,1,{Price}\n" +
            $"{SponsorOnly},4,Fourth,D,cover_1004,track1,audition_{SponsorOnly},0,0,1,1,0,1,0\n" +
            $"{Hidden},5,Hidden,E,cover_1005,track1,audition_{Hidden},0,1,1,1,0,0,0\n");
        string real = Path.Combine(ResourceRegistry.FindAssetRoot(), "datas");
        foreach (var table in new[] { "language", "player_name_1", "player_name_2", "badwords" })
            File.Copy(Path.Combine(real, table + ".csv"), Path.Combine(World.Assets, "datas", table + ".csv"));
        World.Table("globaldata", "Id,ConfigValue\n1,0\n");
        World.Table("999", FlowWorld.TutorialChart);
        Directory.CreateDirectory(Path.Combine(World.Assets, "Audios"));
        foreach (var id in new[] { FreeNew, FreeHot, CoinLocked, SponsorOnly, Hidden })
        {
            World.Table(id.ToString(CultureInfo.InvariantCulture), FlowWorld.PackagedChart);
            File.WriteAllBytes(Path.Combine(World.Assets, "Audios", id + ".wav"), FlowWorld.Wav(2f));
            File.WriteAllBytes(Path.Combine(World.Assets, "Audios", "audition_" + id + ".wav"), FlowWorld.Wav(2f));
        }
        Records.Save(RecordDataManager.PlayGameCountKey, 3);
        FlowScenes.Register(Host.Runtime);
        SceneManager.RegisterScene("GameScene", _ => new GameObject("GameMarker"));
    }

    public TestWorld World { get; }

    /// <summary>A relaunch on the same folders, with the hub's scenes and templates registered again.</summary>
    public void Restart()
    {
        World.Restart();
        FlowScenes.Register(Host.Runtime);
        SceneManager.RegisterScene("GameScene", _ => new GameObject("GameMarker"));
    }
    public HeadlessHost Host => World.Host;
    public MemoryLogSink Log => World.Log;
    public RecordDataManager Records => RecordDataManager.Instance!;
    public UIRoot Root => UIRoot.Instance!;

    public T? Get<T>(Consts.UIName name) where T : BaseUI => Root.GetUI<T>(name);

    public PivotUI OpenHub()
    {
        var hub = Root.OpenUI<PivotUI>(Consts.UIName.PivotUI, Consts.UICanvasType.Main)!;
        // The list slides in over 0.3 s.
        Host.RunSeconds(0.5f);
        return hub;
    }

    /// <summary>Clicks the centre of a control through the pointer and lets the press land.</summary>
    public void Press(Component control)
    {
        Assert.True(control.gameObject.activeInHierarchy, control.name + " is not shown");
        var at = ((RectTransform)control.transform).worldRect.center;
        // The press must land on the control itself (or its own graphics), not on something drawn over it.
        var hit = UiSystem.For(Host.Runtime).Raycast(at);
        Assert.True(hit is not null && (hit.transform == control.transform || hit.transform.IsChildOf(control.transform)),
            $"{control.name} is covered by {hit?.name ?? "nothing"}");
        Host.Input.Click(at);
        Host.Step(3);
    }

    /// <summary>The shown song row of a song id (the list is short enough to be all in sight).</summary>
    public SongListCellView Cell(int songId)
    {
        var list = Get<SongListUI>(Consts.UIName.SongListUI)!.songListScrollView!;
        var cell = list.scroller!.ActiveCellViews.OfType<SongListCellView>().FirstOrDefault(c => c.mData?.Id == songId);
        Assert.NotNull(cell);
        return cell;
    }

    public IReadOnlyList<int> ListedSongs() =>
        Get<SongListUI>(Consts.UIName.SongListUI)!.songListScrollView!.Data.Select(s => s.Id).ToList();

    /// <summary>Analytics events recorded so far (the desktop toolkit's JSON-lines file).</summary>
    public string Analytics()
    {
        var path = DesktopToolkit.Current.AnalyticsPath;
        return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
    }

    public bool Visible(Consts.UIName name) => Root.GetUI<BaseUI>(name) is { IsVisible: true } ui && ui.gameObject.activeInHierarchy;

    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).worldRect.center;

    public void Dispose()
    {
        World.Dispose();
    }
}
