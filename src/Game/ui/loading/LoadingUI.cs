using Tamborin.Engine;

namespace Tamborin.UI.Loading;

/// <summary>The loading pop-up: a row of blocks that light up one by one as a load advances.</summary>
public sealed class LoadingUI : BaseUI
{
    public List<GameObject> progressBlocks = new();
    public int totalBlocks;
    public int shownBlocks;

    protected override void Init()
    {
        totalBlocks = progressBlocks.Count;
        ResetBlocks();
        if (RecordDataManager.Instance is { } records) records.LogEventOnce("newuser_loading_enter", null);
    }

    /// <summary>Lights the leading blocks for <paramref name="progress"/> (0..1); a lower value than before hides nothing.</summary>
    public void SetProgress(float progress)
    {
        progress = Math.Clamp(float.IsNaN(progress) ? 0f : progress, 0f, 1f);
        int n = Math.Min(totalBlocks, (int)MathF.Floor(progress * totalBlocks));
        for (int i = shownBlocks; i < n; i++) SetBlock(i, true);
        if (n > shownBlocks) shownBlocks = n;
    }

    public void ShowNextBlock()
    {
        if (shownBlocks >= totalBlocks) return;
        SetBlock(shownBlocks, true);
        shownBlocks++;
    }

    public void ResetBlocks()
    {
        for (int i = 0; i < progressBlocks.Count; i++) SetBlock(i, false);
        shownBlocks = 0;
    }

    private void SetBlock(int index, bool on)
    {
        if (index < progressBlocks.Count && progressBlocks[index] is { } block && block) block.SetActive(on);
    }

    // Nothing to go back to while this shows, and nothing under it may take the key.
    protected internal override bool OnBack() => true;

    protected internal override bool UsesFocusRing => false;
}
