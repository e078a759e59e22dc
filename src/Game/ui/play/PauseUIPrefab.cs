/*
 * Builds the pause menu's object tree in code and fills the PauseUI fields that its Init, Resume
 * and CancelCountIn work with. The menu and the count-in number are separate branches under the
 * root, because PauseUI switches one off as it switches the other on. No behaviour is attached
 * here: PauseUI adds the listeners and sets the switches from the stored settings in Init.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using static Tamborin.Prefabs.ScreenKit;

namespace Tamborin.UI.Play;

/// <summary>
/// Template "UIPrefab/PauseUI": a dimmed game behind a neon panel with the two switches, Resume, Restart and
/// Practice side by side, Quit, and the big 3-2-1 of the count-in that replaces the panel when play resumes.
/// </summary>
public static class PauseUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.PauseUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.PauseUI), typeof(PauseUI));
        var screen = root.GetComponent<PauseUI>()!;
        // Init reads this alpha back from the colour; the count-in dims to 0.4 of it, about 0.31,
        // and cancelling restores it.
        screen.backdrop = Backdrop(root, 0.78f);
        var panel = Panel(root, "Panel", UiPalette.Violet, Centre, Vector2.Zero, new Vector2(860f, 1180f));
        // The parent of the content rect is what gets hidden, so all that Panel puts around the
        // content goes too. The count must stay outside it.
        screen.menuRoot = panel.parent!.gameObject;
        Text(panel, "Title", "PAUSED", 96, UiPalette.Cyan, Top, new Vector2(0f, -120f), new Vector2(700f, 130f));
        UiParts.Image(panel, "Line", UiPalette.Cyan with { a = 0.5f }).rectTransform.At(Top, new Vector2(0f, -245f), new Vector2(600f, 3f));

        // The switch on this row mutes AudioManager's sfxSource, hence the word, although its
        // field and stored key speak of music.
        Text(panel, "SoundLabel", "Effects", 54, UiPalette.Text, Left, new Vector2(80f, 230f), new Vector2(460f, 90f), TextAnchor.MiddleLeft)
            .rectTransform.pivot = new Vector2(0f, 0.5f);
        screen.musicToggle = Switch(panel, "MusicToggle", Right, new Vector2(-80f - 100f, 230f));
        ((RectTransform)screen.musicToggle.transform).pivot = Centre;
        Text(panel, "VibrateLabel", "Vibration", 54, UiPalette.Text, Left, new Vector2(80f, 90f), new Vector2(460f, 90f), TextAnchor.MiddleLeft)
            .rectTransform.pivot = new Vector2(0f, 0.5f);
        screen.vibrateToggle = Switch(panel, "VibrateToggle", Right, new Vector2(-80f - 100f, 90f));
        ((RectTransform)screen.vibrateToggle.transform).pivot = Centre;

        // Offsets give button centres, as each pivot is centred afterwards: Resume spans 350 to
        // 490 above the bottom, the next row 200 to 320 and Quit 50 to 170, leaving gaps of 30.
        screen.resumeButton = Button(panel, "ResumeButton", "Resume", UiPalette.Cyan, Bottom, new Vector2(0f, 420f), new Vector2(560f, 140f), 62);
        ((RectTransform)screen.resumeButton.transform).pivot = Centre;
        Icon(screen.resumeButton.transform, "PlayIcon", UiSprites.Play, UiPalette.Night, Left, new Vector2(70f, 0f), 60f);
        // At 270 wide and 145 either side of the middle, the pair leaves a gap of 20 and spans
        // 560, the width of Resume and Quit.
        screen.restartButton = Button(panel, "RestartButton", "Restart", UiPalette.Hex(0x2A1C55), Bottom, new Vector2(-145f, 260f), new Vector2(270f, 120f), 50, UiPalette.Text);
        ((RectTransform)screen.restartButton.transform).pivot = Centre;
        screen.practiceButton = Button(panel, "PracticeButton", "Practice", UiPalette.Hex(0x2A1C55), Bottom, new Vector2(145f, 260f), new Vector2(270f, 120f), 50, Green);
        ((RectTransform)screen.practiceButton.transform).pivot = Centre;
        screen.quitButton = Button(panel, "QuitButton", "Quit", UiPalette.Hex(0x2A1C55), Bottom, new Vector2(0f, 110f), new Vector2(560f, 120f), 54, Pink);
        ((RectTransform)screen.quitButton.transform).pivot = Centre;

        // Runs the same Resume as the large button, count-in included.
        screen.closeButton = Button(panel, "CloseButton", "\u00D7", UiPalette.Hex(0x2A1C55), TopRight, new Vector2(-80f, -80f), new Vector2(100f, 100f), 70, UiPalette.Text);
        ((RectTransform)screen.closeButton.transform).pivot = Centre;

        // The count-in stands where the panel was; nothing under it takes a tap while it runs.
        screen.countText = Text(root, "CountIn", "3", 320, UiPalette.Text, Centre, new Vector2(0f, 60f), new Vector2(600f, 420f));
        screen.countText.raycastTarget = false;
        // Resume switches it on and CancelCountIn off again; CountIn rewrites the digit each
        // frame.
        screen.countText.gameObject.SetActive(false);
        return root.gameObject;
    }
}
