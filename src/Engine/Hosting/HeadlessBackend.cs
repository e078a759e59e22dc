namespace Tamborin.Engine;

/// <summary>No window, no sound: input comes from a queue, drawing only runs the overlay hooks.</summary>
public sealed class HeadlessBackend(int width = 540, int height = 960) : IPlatformBackend
{
    /// <summary>The queue tests and bots feed.</summary>
    public QueuedInputSource Queue { get; } = new();

    /// <inheritdoc />
    public bool IsHeadless => true;
    /// <inheritdoc />
    public IInputSource Input => Queue;
    /// <inheritdoc />
    public int ScreenWidth { get; set; } = width;
    /// <inheritdoc />
    public int ScreenHeight { get; set; } = height;
    /// <summary>Frames drawn so far.</summary>
    public long FramesRendered { get; private set; }

    /// <inheritdoc />
    public void Attach(Runtime runtime)
    {
    }

    /// <inheritdoc />
    public void Render(Runtime runtime)
    {
        FramesRendered++;
        OverlayPainter.Clear();
        runtime.RenderWorld.PaintOverlays(OverlayPainter);
    }

    /// <summary>What the overlay callbacks drew in the last frame.</summary>
    public RecordingOverlayPainter OverlayPainter { get; } = new();

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
