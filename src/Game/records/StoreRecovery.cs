using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Confirm;

namespace Tamborin;

/// <summary>
/// What the player hears when the save store could not be read at start: the damaged file was kept aside
/// and the backup tried; when both failed the player chooses to start fresh (the damaged file stays
/// aside) or to quit. A headless run logs it and starts fresh.
/// </summary>
public static class StoreRecovery
{
    public const string Title = "Saved progress unreadable";

    private const string Question = " Start fresh, or close this to quit.";

    /// <summary>The dialog's text for a store that lost everything.</summary>
    public static string Message(KeyValueStore store) => Lost(store) + Question;

    private static string Lost(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        string kept = store.DamagedCopyPath is { } path ? " The damaged file was kept as " + Path.GetFileName(path) + "." : string.Empty;
        return "Your saved progress could not be read, nor its backup." + kept;
    }

    /// <summary>
    /// When the store opened empty after a failure and a player is there to answer, shows the dialog and
    /// returns true: <paramref name="startFresh"/> runs on the player's choice. Otherwise returns false.
    /// </summary>
    public static bool AskBeforeStart(KeyValueStore store, bool headless, Action startFresh)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(startFresh);
        if (!store.LostOnLoad) return false;
        if (headless)
        {
            Debug.LogError("[Store] " + Lost(store) + " Starting fresh.");
            return false;
        }
        Debug.LogError("[Store] " + Message(store));
        if (UIRoot.Instance is null) return false;
        ConfirmUI.Show(Title, Message(store), "Start fresh", Application.Quit, startFresh);
        return UIRoot.Instance.GetUI<ConfirmUI>(Consts.UIName.ConfirmUI) is not null;
    }
}
