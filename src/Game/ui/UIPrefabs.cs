/*
 * Ties screen paths to the Build methods that make their templates, which UIRoot.OpenUI later
 * looks up and instantiates. The builders are passed as delegates, so Register itself calls none
 * of those named here.
 */
using Tamborin.Engine;
using Tamborin.UI.Calibration;
using Tamborin.UI.Hub;
using Tamborin.UI.Launch;
using Tamborin.UI.Loading;
using Tamborin.UI.Play;
using Tamborin.UI.Practice;
using Tamborin.UI.Replays;
using Tamborin.UI.Result;

namespace Tamborin.UI;

/// <summary>Registers the code-built screen templates under "UIPrefab/".</summary>
public static class UIPrefabs
{
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // The path has to equal the template prefix plus the screen's UIName text, since OpenUI
        // composes its lookup that way; on a miss it logs an error and returns null.
        resources.RegisterPrefab(LoadingUIPrefab.Path, LoadingUIPrefab.Build);
        resources.RegisterPrefab(LaunchUIPrefab.Path, LaunchUIPrefab.Build);
        HubPrefabs.Register(resources);
        resources.RegisterPrefab(GamePlayUIPrefab.Path, GamePlayUIPrefab.Build);
        resources.RegisterPrefab(PauseUIPrefab.Path, PauseUIPrefab.Build);
        resources.RegisterPrefab(ReviveUIPrefab.Path, ReviveUIPrefab.Build);
        resources.RegisterPrefab(GuideUIPrefab.Path, GuideUIPrefab.Build);
        resources.RegisterPrefab(ResultUIPrefab.Path, ResultUIPrefab.Build);
        resources.RegisterPrefab(ReplaysUIPrefab.Path, ReplaysUIPrefab.Build);
        resources.RegisterPrefab(CalibrationUIPrefab.Path, CalibrationUIPrefab.Build);
        resources.RegisterPrefab(PracticeUIPrefab.Path, PracticeUIPrefab.Build);
    }
}
