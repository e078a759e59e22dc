using Tamborin.Engine;

namespace Tamborin.UI.Settings;

/// <summary>
/// The Settings row of the music folder: a path field. A path the player enters is stored and scanned at once;
/// when the deployment setting names the folder the field shows that one and cannot be edited.
/// </summary>
public sealed class MusicFolderRow : Behaviour
{
    public const float TipsSeconds = 2.5f;

    public InputField? pathInput;

    protected override void OnEnable()
    {
        if (pathInput is null) return;
        pathInput.onEndEdit.AddListener(Entered);
        Show();
    }

    protected override void OnDisable() => pathInput?.onEndEdit.RemoveListener(Entered);

    private void Show()
    {
        if (pathInput is null) return;
        pathInput.SetTextWithoutNotify(MusicLibrary.Folder);
        pathInput.interactable = !MusicLibrary.FolderFromSetting;
    }

    private void Entered(string text)
    {
        var library = MusicLibrary.Launch();
        if (!library.SetFolder(text, out var problem) && problem is not null) UiText.Tips(problem, TipsSeconds);
        Show();
    }
}
