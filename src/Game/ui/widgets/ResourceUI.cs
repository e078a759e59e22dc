using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Widgets;

/// <summary>The coin and star counter; follows the store's coin and star notices while active.</summary>
public sealed class ResourceUI : Behaviour
{
    public bool autoInit = true;
    public Text? coinText;
    public Text? starText;

    private RecordDataManager? _store;

    protected override void OnEnable()
    {
        _store = RecordDataManager.Instance;
        if (_store is not null)
        {
            _store.OnCoinChanged += OnCoinChanged;
            _store.OnStarChanged += OnStarChanged;
        }
        if (coinText is null || starText is null) Debug.LogError("[ResourceUI] coinText / starText 未设置");
        if (autoInit && _store is not null) Refresh(_store.Coin);
    }

    protected override void OnDisable()
    {
        if (_store is null) return;
        _store.OnCoinChanged -= OnCoinChanged;
        _store.OnStarChanged -= OnStarChanged;
        _store = null;
    }

    private void OnCoinChanged(int coins) => Refresh(coins);

    // A stars-only change keeps the coin label on the saved balance (not on a count-up in progress' number).
    private void OnStarChanged(int stars) => Refresh(RecordDataManager.Instance?.Coin ?? 0);

    public void Refresh(int num)
    {
        if (coinText is not null) coinText.text = num.ToString(CultureInfo.InvariantCulture);
        if (starText is not null) starText.text = (RecordDataManager.Instance?.Star ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
