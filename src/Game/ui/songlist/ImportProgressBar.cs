using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.SongList;

/// <summary>The hub's bar of the player's imports: which file, how many of the batch, how far; hidden when none runs.</summary>
public sealed class ImportProgressBar : Behaviour
{
    public GameObject? panel;
    public Text? label;
    /// <summary>Grows from the left edge with the current file's progress.</summary>
    public RectTransform? fill;

    protected override void Update()
    {
        var imports = MusicImports.Current;
        bool busy = imports is { Busy: true, CurrentLabel: not null };
        if (panel is not null && panel.activeSelf != busy) panel.SetActive(busy);
        if (!busy) return;
        if (fill is not null) fill.anchorMax = new Vector2(Math.Clamp(imports!.Progress, 0f, 1f), 1f);
        var (index, count) = imports!.BatchPosition;
        if (label is null) return;
        string text = UiText.Format(imports.Reanalysing ? "reanalyse_progress" : "import_progress", imports.CurrentLabel!, index, Math.Max(index, count));
        if (label.text == text) return;
        label.text = text;
        Debug.Log("[Import] progress bar: " + text);
    }
}
