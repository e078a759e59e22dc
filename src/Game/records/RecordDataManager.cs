using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The player's progress and settings in the platform key-value store, every value enciphered. Reads
/// also accept plain values left by earlier versions. Every read goes to the store; only the deciphering of a
/// stored text read before is kept (see <see cref="LoadDecrypted"/>).
/// </summary>
public sealed class RecordDataManager : MonoSingleton<RecordDataManager>
{
    public const string GameCoinKey = "GameCoin";
    public const string GlobalStarKey = "GlobalStar";
    public const string UserNameKey = "UserName";
    public const string UserHeadKey = "UserHead";
    public const string RankUserIdKey = "RankUserIdKey";
    public const string FirstUserDataKey = "FirstUserData";
    public const string PlayGameCountKey = "PlayGameCount";
    public const string MusicOnKey = "MusicOn";
    public const string VibrateOnKey = "VibrateOn";
    public const string CanRequestRewardKey = "CanRequestReward";
    public const int HeadIconCount = 20;

    private StoreCipher? _cipher;
    private readonly Random _random = new();
    // The last text deciphered per key: the store hands out the same string until the value is written again.
    private readonly Dictionary<string, (string Stored, string? Plain)> _deciphered = new(StringComparer.Ordinal);

    public event Action<int>? OnCoinChanged;
    public event Action<int>? OnStarChanged;
    public event Action<string>? OnUserNameChanged;
    public event Action<string>? OnUserHeadChanged;

    protected override void Initialize() => _cipher = CreateCipher();

    private StoreCipher Cipher => _cipher ??= CreateCipher();

    private static StoreCipher CreateCipher()
    {
        var key = GameSettings.Bind<StoreSettings>(StoreSettings.Section).Key;
        if (string.IsNullOrEmpty(key))
        {
            // The key itself is never logged.
            Debug.LogWarning("[RecordDataManager] Store:Key 为空，使用内置默认值");
            key = new StoreSettings().Key;
        }
        return new StoreCipher(key);
    }

    public static string PrefixedKey(string prefix, string key) => prefix + "_" + key;

    public static string PrefixedKey(string prefix, int key) => PrefixedKey(prefix, key.ToString(CultureInfo.InvariantCulture));

    // ---- writes ----

    public void Save(string key, int value) => SaveText(key, value.ToString(CultureInfo.InvariantCulture));

    public void Save(string key, string? value) => SaveText(key, value ?? string.Empty);

    public void Save(string key, bool value) => SaveText(key, value ? "1" : "0");

    public void Save(string prefix, string key, int value) => Save(PrefixedKey(prefix, key), value);

    public void Save(string prefix, string key, string? value) => Save(PrefixedKey(prefix, key), value);

    public void Save(string prefix, string key, bool value) => Save(PrefixedKey(prefix, key), value);

    /// <summary>Writes every change to disk now (a finished run's result must not wait for the store's own flush).</summary>
    public bool Flush() => Prefs.Save();

    private void SaveText(string key, string text) => Prefs.SetString(key, Cipher.Encrypt(text));

    // ---- reads ----

    /// <summary>
    /// The enciphered value of a key, or null when there is none or it cannot be deciphered. A stored text that
    /// is still the one deciphered last time is not deciphered again: settings read on every hit in play (the
    /// sound switch) made new strings each time.
    /// </summary>
    public string? LoadDecrypted(string key)
    {
        var stored = Prefs.GetString(key, string.Empty);
        if (stored.Length == 0) return null;
        lock (_deciphered)
            if (_deciphered.TryGetValue(key, out var last) && ReferenceEquals(last.Stored, stored)) return last.Plain;
        var plain = Cipher.TryDecrypt(stored, out var value) ? value : null;
        lock (_deciphered) _deciphered[key] = (stored, plain);
        return plain;
    }

    public int GetInt(string key, int def)
    {
        var value = LoadDecrypted(key);
        if (!string.IsNullOrEmpty(value) && TableCells.TryInt(value, out var n)) return n;
        return Prefs.GetInt(key, def);
    }

    public string GetString(string key, string def) => LoadDecrypted(key) ?? Prefs.GetString(key, def);

    public bool GetBool(string key, bool def)
    {
        var value = LoadDecrypted(key);
        if (value is not null)
        {
            if (TableCells.TryInt(value, out var n)) return n == 1;
            if (string.Equals(value, "true", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(value, "false", StringComparison.OrdinalIgnoreCase)) return false;
        }
        return Prefs.GetInt(key, def ? 1 : 0) == 1;
    }

    public int GetInt(string prefix, string key, int def) => GetInt(PrefixedKey(prefix, key), def);

    public string GetString(string prefix, string key, string def) => GetString(PrefixedKey(prefix, key), def);

    public bool GetBool(string prefix, string key, bool def) => GetBool(PrefixedKey(prefix, key), def);

    public int Increment(string key)
    {
        var value = GetInt(key, 0) + 1;
        Save(key, value);
        return value;
    }

    public int Increment(string prefix, string key) => Increment(PrefixedKey(prefix, key));

    // ---- coins, stars, profile ----

    public int Coin
    {
        get => GetInt(GameCoinKey, 0);
        set
        {
            if (value == Coin) return;
            Save(GameCoinKey, value);
            OnCoinChanged?.Invoke(value);
        }
    }

    /// <summary>Adds to the balance; it never goes below 0 (nor wraps past the largest integer).</summary>
    public void AddCoin(int delta) => Coin = ClampedSum(Coin, delta);

    public int Star
    {
        get => GetInt(GlobalStarKey, 0);
        set
        {
            if (value == Star) return;
            Save(GlobalStarKey, value);
            OnStarChanged?.Invoke(value);
        }
    }

    public void AddStar(int delta) => Star = ClampedSum(Star, delta);

    private static int ClampedSum(int current, int delta) => (int)Math.Clamp((long)current + delta, 0, int.MaxValue);

    public string UserName
    {
        get
        {
            var name = GetString(UserNameKey, string.Empty);
            if (!string.IsNullOrEmpty(name)) return name;
            name = DefaultUserName();
            Save(UserNameKey, name);
            return name;
        }
        set
        {
            var name = value ?? string.Empty;
            Save(UserNameKey, name);
            OnUserNameChanged?.Invoke(name);
        }
    }

    public string UserHead
    {
        get
        {
            var head = GetString(UserHeadKey, string.Empty);
            if (!string.IsNullOrEmpty(head)) return head;
            head = Consts.HeadPrefixName + _random.Next(1, HeadIconCount + 1).ToString(CultureInfo.InvariantCulture);
            Save(UserHeadKey, head);
            return head;
        }
        set
        {
            var head = value ?? string.Empty;
            Save(UserHeadKey, head);
            OnUserHeadChanged?.Invoke(head);
        }
    }

    public string RankUserId
    {
        get => GetString(RankUserIdKey, string.Empty);
        set => Save(RankUserIdKey, value ?? string.Empty);
    }

    private static string DefaultUserName()
    {
        try
        {
            var pool = RankUserNameEntity.Instance;
            return pool.IsReady ? pool.GetRandomName() : RankUserNameEntity.DefaultName;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[RecordDataManager] 生成默认名字失败: " + e.Message);
            return RankUserNameEntity.DefaultName;
        }
    }

    /// <summary>The first-launch coin grant (row 1 of the global values), done once per installation.</summary>
    public void Init()
    {
        if (GetBool(FirstUserDataKey, false)) return;
        if (GlobalDataEntity.Instance.TryGetGlobalData(1, out var row) && row.ConfigValueInt is int coins)
            Coin = coins;
        else
            Debug.LogWarning("[RecordDataManager] globaldata 缺少 Id 1 的整数值，不发放首次金币");
        Save(FirstUserDataKey, true);
    }

    /// <summary>Records an analytics event at most once per installation.</summary>
    public void LogEventOnce(string eventKey, KeyValue[]? value)
    {
        if (GetBool(eventKey, false)) return;
        var analytics = AnalyticsUtil.Instance;
        if (value is not null) analytics?.LogEventWithParam(eventKey, value);
        else analytics?.LogEventNoParam(eventKey);
        Save(eventKey, true);
    }
}
