using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>Small shared helpers of the menus: localised texts, tips, analytics and sprites.</summary>
public static class UiText
{
    /// <summary>The localised text of a key; the key itself when the table has none.</summary>
    public static string Get(string key)
    {
        try
        {
            return LanguageManager.GetValueByKey(key);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[UI] text lookup failed for " + key + ": " + e.Message);
            return key;
        }
    }

    /// <summary>The localised text of a key with its {0}, {1}… filled in; the bare text when it does not fit the arguments.</summary>
    public static string Format(string key, params object[] args) => Fill(Get(key), args);

    private static string Fill(string pattern, object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            return pattern;
        }
    }

    public static void Tips(string text, float seconds)
    {
        UIRoot.Existing?.ShowTips(text, seconds);
    }

    public static void Event(string name, params (string key, string value)[] parameters)
    {
        var analytics = AnalyticsUtil.Instance;
        if (analytics is null) return;
        analytics.LogEventWithParam(name, parameters.Select(p => new KeyValue(p.key, p.value)).ToArray());
    }

    /// <summary>A sprite of an atlas, or null without an error log (callers keep what they show).</summary>
    public static Sprite? Sprite(string atlasName, string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        return SpriteManager.Instance?.LoadAtlas(atlasName)?.GetSprite(spriteName);
    }
}
