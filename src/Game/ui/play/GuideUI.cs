using Tamborin.Engine;

namespace Tamborin.UI.Play;

/// <summary>
/// The tutorial guide, once per installation: how to hit a note (3 s before the first score block), then how to
/// dodge (3 s before the first obstacle). The HUD is hidden while it runs and comes back after the second step.
/// </summary>
public sealed class GuideUI : BaseUI
{
    public static readonly int RightTrigger = Animator.StringToHash("Right");
    public static readonly int LeftTrigger = Animator.StringToHash("Left");
    public const string HitNoteKey = "hit_note_tut";
    public const string DodgeKey = "dodge_tut";
    public const float HandSwing = 230f;
    public const float HandCycleSeconds = 1.1f;

    public GameObject? guideRoot;
    /// <summary>The dark band behind the instruction; left out under "Reduce flashes" (see <see cref="ShowStep"/>).</summary>
    public GameObject? band;
    public Text? guideText;
    public Animator? guideAni;
    public RectTransform? guideHand;
    public Button? pauseButton;
    public GameObject? flag1;
    public GameObject? flag2;
    public CanvasGroup? canvasGroup;
    public float waitShowTime = 3f;
    public float fadeDuration = 0.5f;
    public float targetTime = -1f;
    public int stepNum = -1;
    public List<NoteData> gameDatas = new();

    private Tween? _fade;

    protected override void Init()
    {
        SetUpHand();
        pauseButton?.onClick.AddListener(() => PauseRun());
        guideRoot?.SetActive(false);
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
        GetNextStep();
        UIRoot.Instance?.HideUI(Consts.UIName.GamePlayingUI);
    }

    // The gesture: from the centre the hand swipes right (towards a note) or left (away from an obstacle), looping.
    private void SetUpHand()
    {
        if (guideAni is null || guideHand is null || guideAni.GetState("Idle") is not null) return;
        var hand = guideHand;
        var rest = hand.anchoredPosition;
        void Swipe(float t, float dir)
        {
            float e = t < 0.7f ? Mathf.SmoothStep(0f, 1f, t / 0.7f) : 1f;
            hand.anchoredPosition = rest + new System.Numerics.Vector2(dir * HandSwing * e, 0f);
        }
        guideAni.useUnscaledTime = true;
        guideAni.AddState("Idle", 1f, loop: true, _ => hand.anchoredPosition = rest);
        guideAni.AddState("Right", HandCycleSeconds, loop: true, t => Swipe(t, 1f));
        guideAni.AddState("Left", HandCycleSeconds, loop: true, t => Swipe(t, -1f));
        guideAni.AddTransition(Animator.AnyState, "Right", "Right");
        guideAni.AddTransition(Animator.AnyState, "Left", "Left");
    }

    public void GetNextStep()
    {
        gameDatas = new List<NoteData>(GameDataManager.Instance.NoteDatas);
        gameDatas.Sort((a, b) => a.time.CompareTo(b.time));
        var store = RecordDataManager.Instance;
        if (!(store?.GetBool(GamePlayUI.GuideStepKey, "1", false) ?? false))
        {
            stepNum = 1;
            SetTargetToFirst(BlockType.Normal);
        }
        else if (store?.GetBool(GamePlayUI.GuideStepKey, "2", false) ?? false)
        {
            stepNum = -1;
        }
        else
        {
            stepNum = 2;
            // A chart without obstacles keeps the earlier target, so the step ends at once.
            SetTargetToFirst(BlockType.ZhangAi);
        }
    }

    private void SetTargetToFirst(BlockType type)
    {
        foreach (var note in gameDatas)
        {
            if (note.type != type) continue;
            targetTime = note.time;
            return;
        }
    }

    protected override void Update()
    {
        ForwardResumeTap();
        if (GamePlayUI.PauseKeyPressed()) PauseRun();
        if (stepNum < 0 || guideRoot is null) return;
        var bgm = AudioManager.Instance?.bgmSource;
        if (bgm is null || !bgm.isPlaying) return;
        float music = BlockGenerator.MusicTime;
        if (targetTime - music < waitShowTime && !guideRoot.activeSelf) ShowStep();
        if (music > targetTime) EndStep();
    }

    // The HUD is hidden while the guide runs, so its pause keys and button come through here.
    private static bool PauseRun()
    {
        var hud = UIRoot.Instance?.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI);
        if (hud is null || hud.IsVisible || GameDataManager.Instance.GameState != GameState.Playing) return false;
        hud.OnPauseClicked();
        return true;
    }

    protected internal override bool OnBack() => PauseRun();

    protected internal override bool UsesFocusRing => false;

    // The HUD is hidden while the guide runs, so it cannot see the tap that resumes play after a revive.
    private static void ForwardResumeTap()
    {
        if (GameDataManager.Instance.GameState != GameState.ReviveSuccess) return;
        var hud = UIRoot.Instance?.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI);
        if (hud is null || hud.IsVisible) return;
        if (GamePlayUI.StartPressed(null)) hud.StartGame();
    }

    private void ShowStep()
    {
        guideRoot!.SetActive(true);
        // The band lies across the road: blocks coming out from under it lit up at its lower edge, at once.
        band?.SetActive(!FlashSettings.ReduceFlashes);
        _fade?.Kill();
        _fade = canvasGroup?.DOFade(1f, fadeDuration);
        bool first = stepNum == 1;
        guideAni?.SetTrigger(first ? RightTrigger : LeftTrigger);
        if (guideText is not null)
        {
            var key = first ? HitNoteKey : DodgeKey;
            var text = LanguageManager.GetValueByKey(key);
            // A missing text comes back as its key: the template's own words stay.
            if (!string.IsNullOrEmpty(text) && text != key) guideText.text = text;
        }
        flag1?.SetActive(first);
        flag2?.SetActive(!first);
    }

    private void EndStep()
    {
        int step = stepNum;
        _fade?.Kill();
        void Done()
        {
            guideRoot?.SetActive(false);
            if (step != 2) return;
            Close();
            UIRoot.Instance?.OpenUI<GamePlayUI>(Consts.UIName.GamePlayingUI, Consts.UICanvasType.Main);
        }
        if (canvasGroup is not null) _fade = canvasGroup.DOFade(0f, fadeDuration).OnComplete(Done);
        else Done();
        RecordDataManager.Instance?.Save(GamePlayUI.GuideStepKey, step.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        stepNum = -1;
        GetNextStep();
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        base.OnDestroy();
    }
}
