using Tamborin.Engine;

namespace Tamborin.UI.Launch;

/// <summary>A splash page: once shown it waits, then closes itself and loads the main scene.</summary>
public sealed class LaunchUI : BaseUI
{
    public float delaySeconds = 2f;
    public string mainSceneName = "Main";

    public override void Show()
    {
        base.Show();
        Invoke(LoadMain, delaySeconds);
    }

    private void LoadMain()
    {
        Close();
        if (SceneManager.IsRegistered(mainSceneName)) SceneManager.LoadScene(mainSceneName);
        else Debug.LogError("[LaunchUI] Scene not registered: " + mainSceneName);
    }

    // Nothing to go back to while this shows, and nothing under it may take the key.
    protected internal override bool OnBack() => true;

    protected internal override bool UsesFocusRing => false;
}
