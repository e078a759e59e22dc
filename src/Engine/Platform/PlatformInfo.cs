using System.Globalization;

namespace Tamborin.Engine;

/// <summary>Facts about the program and the machine for one runtime.</summary>
public sealed class PlatformInfo
{
    private string? _deviceId;

    internal PlatformInfo(RuntimeOptions options)
    {
        PersistentDataPath = Path.GetFullPath(options.DataPath);
        Directory.CreateDirectory(PersistentDataPath);
        Version = options.Version;
        Language = options.Language ?? CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>The persistent data folder.</summary>
    public string PersistentDataPath { get; }
    /// <summary>The program's version.</summary>
    public string Version { get; }
    /// <summary>The language tag, e.g. "en-GB" or "zh-CN".</summary>
    public string Language { get; }
    /// <summary>Requested frames per second (-1: as the display allows).</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Addresses passed to <see cref="Application.OpenURL"/> (the window backend opens them).</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Opens an address; set by the window backend.</summary>
    public Action<string>? UrlOpener { get; set; }
    /// <summary>Tells whether the window fills the screen; set by the window host (none headless).</summary>
    public Func<bool>? FullScreenReader { get; set; }
    /// <summary>Asks the window to fill the screen or leave it (applied after the frame); set by the window host.</summary>
    public Action<bool>? FullScreenWriter { get; set; }

    /// <summary>A stable id for this installation, kept in the data folder.</summary>
    public string DeviceId
    {
        get
        {
            if (_deviceId is not null) return _deviceId;
            var file = Path.Combine(PersistentDataPath, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    var text = File.ReadAllText(file).Trim();
                    if (text.Length >= 16) return _deviceId = text;
                }
                var id = Guid.NewGuid().ToString("N");
                File.WriteAllText(file, id);
                return _deviceId = id;
            }
            catch (IOException)
            {
                return _deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }
}
