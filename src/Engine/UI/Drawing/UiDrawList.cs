namespace Tamborin.Engine;

/// <summary>
/// The frame's UI drawing, in order: every command of <see cref="UiLayer.Main"/>, then <see cref="UiLayer.Pop"/>, then
/// <see cref="UiLayer.Guide"/>. Rebuilt once per frame at <see cref="FramePhase.BeforeRender"/>, so a backend reads it
/// in <see cref="IPlatformBackend.Render"/> through <c>UiSystem.For(runtime).DrawList</c>. Draw the commands in order
/// after the 3D view; later commands cover earlier ones.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private readonly int[] _layerStart = new int[4];

    /// <summary>Number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>Screen width in pixels the list was built for.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height in pixels the list was built for.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Frame number of the build (the runtime's frame count).</summary>
    public long Frame { get; private set; }

    /// <summary>A command by index.</summary>
    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    /// <summary>All commands in drawing order.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => new(_commands, 0, Count);

    /// <summary>The commands of one layer.</summary>
    public ReadOnlySpan<UiDrawCommand> Layer(UiLayer layer)
    {
        int i = (int)layer;
        return new ReadOnlySpan<UiDrawCommand>(_commands, _layerStart[i], _layerStart[i + 1] - _layerStart[i]);
    }

    internal void Begin(int screenWidth, int screenHeight, long frame)
    {
        Count = 0;
        Array.Clear(_layerStart);
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Frame = frame;
    }

    // Layers must be begun in order; a layer with no commands is empty.
    internal void BeginLayer(UiLayer layer)
    {
        for (int i = (int)layer; i < _layerStart.Length; i++) _layerStart[i] = Count;
    }

    internal void End()
    {
        for (int i = 0; i < _layerStart.Length; i++) _layerStart[i] = Math.Min(_layerStart[i], Count);
        _layerStart[^1] = Count;
    }

    internal void Add(in UiDrawCommand command)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = command;
        _layerStart[^1] = Count;
    }
}
