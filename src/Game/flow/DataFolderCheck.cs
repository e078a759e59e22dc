using Tamborin.Engine;
using Tamborin.UI;

namespace Tamborin;

/// <summary>
/// Whether the data folder can hold the player's progress: it must be a folder (or creatable as one) and
/// accept a new file. Checked once at start, so a player is told before a run that nothing would be kept.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Why the data folder of this launch cannot be written, or null when it can.</summary>
    public static string? Unwritable
    {
        get => _unwritable.Value;
        set => _unwritable.Value = value;
    }

    private static readonly RuntimeValue<string?> _unwritable = new((string?)null);

    /// <summary>What is wrong with <paramref name="folder"/> as a data folder ("is a file, not a folder", …), or null when it is fine.</summary>
    public static string? Problem(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (File.Exists(folder)) return "is a file, not a folder";
        string probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "cannot be written (" + e.Message + ")";
        }
    }

    /// <summary>Tells the player at start when the folder could not be written (a toast over the first screen).</summary>
    public static void Report()
    {
        if (Unwritable is not { } problem) return;
        Debug.LogError("[Launch] The data folder " + problem + ": progress will not be saved");
        UIRoot.Instance?.ShowTips("Your progress cannot be saved: the data folder " + problem + ".", 6f);
    }
}
