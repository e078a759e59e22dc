/*
 * Pulls tuning values from a remote configuration library and copies two of them into Consts and
 * the player's store. InitConfig and InitGameSetting create the library on first use through Bind;
 * the typed getters only read and log. Before that, the getters answer null, 0 or false instead of
 * failing.
 */
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Remote-configuration values (A/B tests): maximum health, unlock price, a replacement song table.</summary>
public sealed class ABTestManager : Singleton<ABTestManager>
{
    public const string HealthKey = "HealthKey";
    public const string UnlockCoinKey = "UnlockCoinKey";

    public RemoteConfigLibrary? remoteConfig;
    public bool isReady;

    public void InitConfig()
    {
        Bind();
        GetString("songdata");
    }

    /// <summary>Applies the remote maximum health (0 → 3, 1, 2; others keep it) and unlock price, and saves both.</summary>
    public void InitGameSetting()
    {
        // Must come before the reads: without a library GetLong answers 0, which the switch below
        // would turn into a maximum health of 3.
        Bind();
        var health = (int)GetLong("health");
        switch (health)
        {
            case 2: Consts.MaxHp = 2; break;
            case 1: Consts.MaxHp = 1; break;
            case 0: Consts.MaxHp = 3; break;
        }
        var store = RecordDataManager.Instance;
        // Saves the health in force, not the remote number: a remote 0 stores 3, and a remote 7
        // stores whatever Consts.MaxHp already held. Without a store, the values still apply in
        // memory.
        store?.Save(HealthKey, Consts.MaxHp);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, " Consts.MaxHp{0}", Consts.MaxHp));
        // Taken as it comes, 0 included; unlike health, no value is mapped or ignored.
        Consts.UnlockCoin = (int)GetLong("unlock_coin");
        store?.Save(UnlockCoinKey, Consts.UnlockCoin);
    }

    public void Ready() => isReady = true;

    public string? GetString(string key)
    {
        if (remoteConfig is null) return null;
        var value = remoteConfig.getString(key);
        Debug.Log("RemoteConfig->key:" + key + ",value:" + value);
        return value;
    }

    public long GetLong(string key)
    {
        if (remoteConfig is null) return 0;
        var value = remoteConfig.getLong(key);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "RemoteConfig->key:{0},value:{1}", key, value));
        return value;
    }

    public bool GetBoolean(string key)
    {
        if (remoteConfig is null) return false;
        var value = remoteConfig.getBoolean(key);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "RemoteConfig->key:{0},value:{1}", key, value));
        return value;
    }

    public double GetDouble(string key)
    {
        if (remoteConfig is null) return 0.0;
        var value = remoteConfig.getDouble(key);
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "RemoteConfig->key:{0},value:{1}", key, value));
        return value;
    }

    private void Bind() => remoteConfig ??= new RemoteConfigLibrary();
}
