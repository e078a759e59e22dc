using System.Collections;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Rank;

/// <summary>
/// The leaderboard guide pop-up. The first time it is ever created its items grow in one after another (an
/// OutBack ease that never passes full size); afterwards they show at once.
/// </summary>
public sealed class RankGuideUI : BaseUI
{
    public const string RankGuideKey = "RankGuideKey";
    public const float ItemInterval = 0.4f;
    public const float GrowSeconds = 0.5f;

    public Button? closeBtn;
    public List<GameObject> guideItems = new();

    private bool _revealPending;

    protected override void Init()
    {
        var records = RecordDataManager.Instance;
        bool seen = records?.GetBool(RankGuideKey, false) ?? false;
        if (seen)
        {
            foreach (var item in guideItems)
            {
                item.SetActive(true);
                item.transform.localScale = Vector3.One;
            }
        }
        else
        {
            foreach (var item in guideItems) item.SetActive(false);
            // Routines start once the object is enabled, in its first frame.
            _revealPending = true;
        }
        records?.Save(RankGuideKey, 1);
    }

    protected override void Start()
    {
        if (!_revealPending) return;
        _revealPending = false;
        StartCoroutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        foreach (var item in guideItems)
        {
            item.SetActive(true);
            item.transform.localScale = Vector3.Zero;
            StartCoroutine(Grow(item.transform));
            yield return new WaitForSeconds(ItemInterval);
        }
    }

    /// <summary>The OutBack ease with overshoot 1.70158, clamped to 0..1.</summary>
    public static float GrowScale(float t)
    {
        float u = t - 1f;
        float e = 1f + 2.70158f * u * u * u + 1.70158f * u * u;
        return Math.Clamp(e, 0f, 1f);
    }

    private static IEnumerator Grow(Transform item)
    {
        float elapsed = 0f;
        while (elapsed < GrowSeconds)
        {
            elapsed += Time.deltaTime;
            item.localScale = new Vector3(GrowScale(Math.Min(elapsed / GrowSeconds, 1f)));
            yield return null;
        }
        item.localScale = Vector3.One;
    }

    protected override void OnEnable() => closeBtn?.onClick.AddListener(Close);

    protected override void OnDisable() => closeBtn?.onClick.RemoveAllListeners();

    protected override Button? BackButton => closeBtn;
}
