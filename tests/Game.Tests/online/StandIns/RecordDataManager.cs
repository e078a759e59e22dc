// Stand-in until the save store is in the game project: plain values in the engine's store, no cipher.
using Tamborin.Engine;

namespace Tamborin;

public sealed class RecordDataManager : MonoSingleton<RecordDataManager>
{
    public string GetString(string key, string def) => Prefs.HasKey(key) ? Prefs.GetString(key, def) : def;

    /// <summary>
    /// Null is stored as an empty string, which the name and icon getters treat as unset.
    /// </summary>
    public void Save(string key, string value) => Prefs.SetString(key, value ?? "");

    public string UserName
    {
        get
        {
            var name = GetString("UserName", "");
            // Empty counts as missing: after null or "" is set, the next read returns the default
            // and also writes it to the store.
            if (name.Length == 0)
            {
                name = "Player";
                Save("UserName", name);
            }
            return name;
        }
        set => Save("UserName", value);
    }

    public string UserHead
    {
        get
        {
            var head = GetString("UserHead", "");
            if (head.Length == 0)
            {
                head = "Tamborin_Rank_HeadIcon1";
                Save("UserHead", head);
            }
            return head;
        }
        set => Save("UserHead", value);
    }

    public string RankUserId
    {
        // Unlike the name and icon, a missing id is returned as empty and reading it stores
        // nothing.
        get => GetString("RankUserIdKey", "");
        set => Save("RankUserIdKey", value);
    }
}
