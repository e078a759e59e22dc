using Tamborin.Engine;
using Tamborin.Manager;

namespace Tamborin;

/// <summary>
/// Shows or hides a badge to follow the badge rule of one feature. The badge is <see cref="target"/>, or
/// this object itself; a badge hidden by its own rule stays subscribed so that it shows again when the rule
/// turns true. Hidden by anything else, it stops listening and re-reads the rule when it is active again.
/// </summary>
public sealed class RedPointViewBinder : Behaviour
{
    public RedPointFeature feature;
    public GameObject? target;

    private bool _subscribed;
    private bool _applying;

    protected override void OnEnable()
    {
        var manager = RedPointManager.Instance;
        Apply(manager.ShouldShowRedPoint(feature));
        if (!_subscribed)
        {
            manager.OnRedPointChanged += HandleChanged;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (!_applying) Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (RedPointManager.HasInstance) RedPointManager.Instance.OnRedPointChanged -= HandleChanged;
    }

    private void HandleChanged(RedPointFeature changed, bool show)
    {
        if (changed == feature && !IsDestroyed) Apply(show);
    }

    private void Apply(bool show)
    {
        var badge = target != null ? target! : gameObject;
        _applying = true;
        try
        {
            badge.SetActive(show);
        }
        finally
        {
            _applying = false;
        }
    }
}
