/*
 * Turns a key press or a call to Capture into a PNG of the game view, through a coroutine. The
 * routine waits for the frame to end, creates the data folder if needed, builds a name from the
 * screen size and the clock, and writes to the first free path. Success and the handled failures
 * show only in the log, since Capture returns before the picture is taken.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Saves the game view as "GameView_{w}x{h}_{yyyyMMdd_HHmmss}.png" in the data folder when its key is pressed.</summary>
public sealed class GameViewScreenshot : Behaviour
{
    public const string FileNameFormat = "GameView_{0}x{1}_{2:yyyyMMdd_HHmmss}.png";

    public KeyCode hotkey = KeyCode.F12;
    public bool includeOverlayUIInPause = true;

    /// <summary>The clock the file names use; local time by default.</summary>
#pragma warning disable RS0030 // a screenshot's file name shows the player's own local time, as screenshot tools do
    private static readonly RuntimeValue<Func<DateTime>> _now = new((Func<DateTime>)(() => DateTime.Now));
#pragma warning restore RS0030

    public static Func<DateTime> Now
    {
        get => _now.Value;
        set => _now.Value = value;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(hotkey)) Capture();
    }

    public void Capture() => StartCoroutine(CaptureRoutine());

    /// <summary>The editor's context-menu entry; same as <see cref="Capture"/>.</summary>
    public void CaptureFromMenu() => Capture();

    private static readonly CompositeFormat _fileName = CompositeFormat.Parse(FileNameFormat);

    /// <summary>
    /// The invariant culture keeps the digits and the Gregorian calendar the same whatever the
    /// player's locale.
    /// </summary>
    public static string FileName(int width, int height, DateTime at) =>
        string.Format(CultureInfo.InvariantCulture, _fileName, width, height, at);

    /// <summary>The file name in <paramref name="dir"/>, or with "_2", "_3"… before its extension when taken (two captures in one second).</summary>
    public static string FreePath(string dir, string fileName)
    {
        string path = Path.Combine(dir, fileName);
        string stem = Path.GetFileNameWithoutExtension(fileName), ext = Path.GetExtension(fileName);
        // Starts at 2 because the plain name counts as the first: with "a.png" and "a_2.png"
        // present, the result is "a_3.png".
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ext);
        return path;
    }

    private IEnumerator CaptureRoutine()
    {
        // Waits until the frame has been rendered, so the capture holds the finished picture.
        yield return new WaitForEndOfFrame();
        if (Application.isHeadless)
        {
            Debug.LogError("[GVS] Capture failed (null).");
            yield break;
        }
        string dir = Application.persistentDataPath;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a warning: the routine goes on, and if the folder is really unusable the write
            // below reports the failure. Other exception types are not caught here.
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[GVS] CreateDirectory warn: {0}\nDir: {1}", e.Message, dir));
        }
        // Size and time are read after the wait, so the name describes the frame being captured,
        // not the moment of the key press.
        string path = FreePath(dir, FileName(Screen.width, Screen.height, Now()));
        if (ScreenCapture.CaptureScreenshot(path)) Debug.Log("[GVS] Saved: " + path);
        else Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GVS] Write file failed: {0}\nTried: {1}", "the frame could not be written", path));
    }
}
