using Tamborin.Engine;

namespace Tamborin;

/// <summary>A developer button that starts the loaded run directly, once.</summary>
public sealed class TestBtn : Behaviour
{
    public bool testStart;

    public void TestBtnClick()
    {
        if (testStart) return;
        testStart = true;
        GameDataManager.Instance.GameState = GameState.Playing;
        AudioManager.Instance?.PlayBGM();
        gameObject.SetActive(false);
    }
}
