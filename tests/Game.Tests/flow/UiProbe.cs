/*
 * Counts in public fields how often BaseUI calls each of four hooks, and builds a UI root object
 * carrying the component, so tests can check which hooks ran.
 */
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI;

namespace Tamborin.Game.Tests.Flow;

/// <summary>A screen that counts its hooks.</summary>
internal sealed class UiProbe : BaseUI
{
    public int inits, shows, hides, closes;

    protected override void Init() => inits++;
    protected override void OnShow() => shows++;
    protected override void OnHide() => hides++;
    protected override void OnClose() => closes++;

    public static GameObject Template(string name) => UiParts.Root(name, typeof(UiProbe)).gameObject;
}
