using System.Numerics;
using Tamborin.Engine;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin;

/// <summary>
/// The demo: a windowed autoplay session. It plays the songs as the player would see them but leaves their save
/// alone: the store keeps this session's changes in memory only (coins, stars, play count, best scores), no
/// leaderboard points are sent, and a DEMO badge says so on screen. Headless autoplay is not a demo: tests and
/// CI read the store it saved.
/// </summary>
public sealed class DemoMode : Behaviour
{
    public const string BadgeText = "DEMO";
    public const int SortingOrder = 900;
    /// <summary>Where a session badge (DEMO, REPLAY) sits from the window's top-left: clear of the HUD and the result's stars.</summary>
    public static readonly Vector2 BadgeCorner = new(16f, -10f);

    public Text? badge;

    /// <summary>True while this runtime runs the demo.</summary>
    public static bool Active => Runtime.HasCurrent && EngineObject.FindObjectOfType<DemoMode>() is not null;

    /// <summary>Turns the session into the demo (once per runtime): the save stays as it is on disk.</summary>
    public static DemoMode Begin(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Store.InMemoryOnly = true;
        var existing = EngineObject.FindObjectOfType<DemoMode>();
        if (existing is not null) return existing;
        var label = OverlayBadge("Demo", SortingOrder, BadgeText, Pink, TopLeft, BadgeCorner, new Vector2(170f, 62f));
        var go = label.transform.root.gameObject;
        DontDestroyOnLoad(go);
        var demo = go.AddComponent<DemoMode>();
        demo.badge = label;
        Debug.Log("[Demo] windowed autoplay: this session's progress is not saved");
        return demo;
    }
}
