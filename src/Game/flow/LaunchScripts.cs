using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The first code that runs: process-wide settings, the background services, then the route into the
/// tutorial song (a player who never finished a run) or the hub. It shows nothing itself; the level
/// loader's loading screen covers both routes. Its timers run on this persistent object, so they
/// outlive the scene change they trigger.
/// </summary>
public sealed class LaunchScripts : Behaviour
{
    public const float RouteDelay = 0.4f;
    public const float AbTestDelay = 5f;

    public const string CountryCodeKey = "CountryCode";

    public int guideSongId = 1001;

    private bool _launched;

    // The launch runs as the object comes alive; routines and timers can only start once it is enabled.
    protected override void OnEnable()
    {
        if (_launched) return;
        _launched = true;
        DontDestroyOnLoad(gameObject);
        Application.targetFrameRate = 60;
        Tween.SetTweensCapacity(1000, 50);
        LanguageManager.InitLanguage();
        IPManager.GetCountryCode(this, code => RecordDataManager.Instance?.Save(CountryCodeKey, code), null);
        ABTestManager.Instance.InitConfig();
        RecordDataManager.Instance?.Init();
        RankManager.Instance.Init();
        Invoke(ShowLaunchUI, RouteDelay);
    }

    public void ShowLaunchUI()
    {
        Invoke(RefreshAbTest, AbTestDelay);
        int played = RecordDataManager.Instance?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0;
        var levels = LevelManager.Instance;
        if (levels is null) return;
        if (played <= 0) levels.LoadTutorialLevel(guideSongId);
        else levels.LoadMainScene(isLaunch: true);
    }

    public void RefreshAbTest() => ABTestManager.Instance.InitGameSetting();
}
