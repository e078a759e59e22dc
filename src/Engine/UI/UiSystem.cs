using System.Runtime.CompilerServices;

namespace Tamborin.Engine;

/// <summary>
/// The UI of one runtime: its canvases, pointer event handling (run each frame after input is read) and the draw
/// list (rebuilt each frame just before drawing). Reached with <see cref="For"/> or <see cref="Current"/>.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Runtime, UiSystem> _systems = new();
    private ITextMeasurer _textMeasurer = new ApproximateTextMeasurer();

    private UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddFrameHook(FramePhase.EarlyUpdate, ProcessEvents);
        runtime.AddFrameHook(FramePhase.BeforeRender, BuildDrawList);
    }

    /// <summary>The UI of a runtime (created on first use).</summary>
    public static UiSystem For(Runtime runtime) => _systems.GetValue(runtime, r => new UiSystem(r));

    /// <summary>The UI of the current runtime.</summary>
    public static UiSystem Current => For(Engine.Runtime.Current);

    /// <summary>The runtime this UI belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>This frame's drawing for the backend, rebuilt at <see cref="FramePhase.BeforeRender"/>.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Font metrics for layout; the window backend sets real ones. Changing it re-lays out every text.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _textMeasurer = value;
            MeasurerVersion++;
        }
    }

    internal int MeasurerVersion { get; private set; }

    private void ProcessEvents()
    {
    }

    private void BuildDrawList()
    {
        DrawList.Begin(Runtime.Backend.ScreenWidth, Runtime.Backend.ScreenHeight, Runtime.Clock.FrameCount);
        DrawList.End();
    }
}
