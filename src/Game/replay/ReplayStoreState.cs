using Tamborin.UI.Play;

namespace Tamborin;

/// <summary>
/// The few stored values that shape a run besides its input: whether the one free revive was used and whether
/// the tutorial guide was done. A replay carries them, and its playback sets them for the time it plays (the
/// store is put back afterwards).
/// </summary>
public static class ReplayStoreState
{
    private static readonly string[] _guideSteps = ["1", "2"];

    public static bool[] GuideSteps =>
        _guideSteps.Select(step => RecordDataManager.Instance?.GetBool(GamePlayUI.GuideStepKey, step, false) ?? false).ToArray();

    public static void Apply(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        if (RecordDataManager.Instance is not { } store) return;
        store.Save(ReviveUI.FirstReviveKey, header.freeReviveUsed);
        for (int i = 0; i < _guideSteps.Length; i++)
            store.Save(GamePlayUI.GuideStepKey, _guideSteps[i], i < header.guideSteps.Length && header.guideSteps[i]);
    }
}
