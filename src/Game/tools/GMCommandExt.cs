/*
 * Reads a command's attributes by reflection and falls back to a default where one is missing.
 * Every lookup goes through Field, and the GMCommand overloads forward to the Enum forms.
 */
using System.Reflection;

namespace Tamborin;

/// <summary>Reads a developer command's metadata.</summary>
public static class GMCommandExt
{
    public const string DefaultCategory = "Misc";

    /// <summary>
    /// The cast selects the Enum overload; without it this method would call itself endlessly.
    /// </summary>
    public static string GetDesc(this GMCommand cmd) => GetDesc((Enum)cmd);

    public static string GetCategory(this GMCommand cmd) => GetCategory((Enum)cmd);

    public static bool RequiresInput(this GMCommand cmd) => RequiresInput((Enum)cmd);

    // The Enum forms serve any command enumeration, so the rules can be checked on members without metadata.
    public static string GetDesc(Enum cmd)
    {
        var field = Field(cmd);
        var meta = field?.GetCustomAttribute<GMMetaAttribute>();
        // An empty description counts as missing: the older attribute is tried next, then the
        // member's name.
        if (!string.IsNullOrEmpty(meta?.desc)) return meta.desc;
        var old = field?.GetCustomAttribute<GMDescAttribute>();
        if (old is not null) return old.text;
        return cmd.ToString();
    }

    public static string GetCategory(Enum cmd)
    {
        var meta = Field(cmd)?.GetCustomAttribute<GMMetaAttribute>();
        return string.IsNullOrEmpty(meta?.category) ? DefaultCategory : meta.category;
    }

    public static bool ChangesSharedData(this GMCommand cmd) => Field(cmd)?.GetCustomAttribute<GMMetaAttribute>()?.changesSharedData ?? false;

    public static bool RequiresInput(Enum cmd) => Field(cmd)?.GetCustomAttribute<GMMetaAttribute>()?.requiresInput ?? true;

    /// <summary>
    /// A value without a named member prints as its number, which matches no field: the result is
    /// null and callers use their defaults.
    /// </summary>
    private static FieldInfo? Field(Enum cmd) => cmd.GetType().GetField(cmd.ToString(), BindingFlags.Public | BindingFlags.Static);
}
