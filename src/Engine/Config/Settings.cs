using Microsoft.Extensions.Configuration;

namespace Tamborin.Engine;

/// <summary>Loaded settings: the merged configuration and typed sections of it. Built by <see cref="SettingsLoader"/>.</summary>
public sealed class Settings
{
    internal Settings(IConfigurationRoot configuration) => Configuration = configuration;

    /// <summary>The merged configuration; keys use ":" between sections and ignore letter case.</summary>
    public IConfigurationRoot Configuration { get; }

    /// <summary>The value at a key such as "Online:ServerUrl", or null.</summary>
    public string? this[string key] => Configuration[key];

    /// <summary>A section of the configuration.</summary>
    public IConfigurationSection GetSection(string sectionName) => Configuration.GetSection(sectionName);

    /// <summary>
    /// A new <typeparamref name="T"/> whose public settable properties are filled from the section.
    /// Properties the section does not mention keep their initial values, so a type's initialisers
    /// are its defaults.
    /// </summary>
    /// <exception cref="SettingsException">A value cannot be converted to its property's type.</exception>
    public T Bind<T>(string sectionName) where T : new()
    {
        ArgumentNullException.ThrowIfNull(sectionName);
        var options = new T();
        try
        {
            Configuration.GetSection(sectionName).Bind(options);
        }
        catch (InvalidOperationException e)
        {
            throw new SettingsException($"Settings section \"{sectionName}\" cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
        return options;
    }
}
