using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The game's deployment settings, loaded once at launch by the shared settings loader (settings
/// file, TAMBORIN_ environment variables, command line). Until then every section reads as its defaults.
/// </summary>
public static class GameSettings
{
    public const string EnvironmentPrefix = "TAMBORIN_";
    public const string FileName = "settings.json";

    /// <summary>The settings of this runtime's launch (loaded by the launch when none were given).</summary>
    public static Settings? Current
    {
        get => _current.Value;
        set => _current.Value = value;
    }

    private static readonly RuntimeValue<Settings?> _current = new((Settings?)null);

    /// <summary>Loads the settings from a JSON file (when it exists), the environment and the command line, and makes them current.</summary>
    public static Settings Load(string? jsonFile, IReadOnlyList<string>? args = null)
    {
        Current = Read(jsonFile, args);
        return Current;
    }

    /// <summary>Loads the settings as <see cref="Load"/> does without making them current (the launch, before its runtime exists).</summary>
    public static Settings Read(string? jsonFile, IReadOnlyList<string>? args = null)
    {
        var loader = new SettingsLoader();
        if (!string.IsNullOrEmpty(jsonFile)) loader.AddJsonFile(jsonFile);
        loader.AddEnvironment(EnvironmentPrefix);
        if (args is not null) loader.AddCommandLine(args);
        return loader.Load();
    }

    /// <summary>A typed section; its initial property values are the defaults.</summary>
    public static T Bind<T>(string section) where T : new() => Current is null ? new T() : Current.Bind<T>(section);
}
