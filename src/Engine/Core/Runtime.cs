using System.Runtime.ExceptionServices;

namespace Tamborin.Engine;

/// <summary>
/// One running world: clock, objects, scenes, routines, tweens, triggers, input and the backend.
/// Frame order: input, Start, Update, trigger contacts, routines, tweens, LateUpdate, drawing,
/// end-of-frame routines, deferred destroys and scene switches.
/// </summary>
public sealed class Runtime : IDisposable
{
    // The current runtime flows with the async context (a test, a thread or a task it started), so runtimes
    // running side by side (parallel tests) each see their own clock, input, UI and services.
    private static readonly AsyncLocal<Runtime?> _current = new();

    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _deferredDestroys = new();
    private readonly List<(EngineObject obj, double at)> _delayedDestroys = new();
    private readonly List<Action>[] _hooks = new List<Action>[5];
    private ExceptionDispatchInfo? _pendingException;
    private bool _disposed;

    /// <summary>Creates the runtime and makes it current.</summary>
    public Runtime(IPlatformBackend backend, RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Backend = backend;
        Options = options;
        RethrowExceptions = options.RethrowExceptions;
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new List<Action>();
        Clock = new FrameClock();
        Routines = new RoutineScheduler(Clock);
        Input = new InputState();
        Platform = new PlatformInfo(options);
        Resources = new ResourceRegistry(options.AssetRoot);
        Resources.RegisterLoader(AudioClip.LoadFromFile, ".ogg", ".wav", ".mp3");
        Resources.RegisterLoader(SpriteAtlas.LoadFromFile, ".json");
        Store = new KeyValueStore(Path.Combine(Platform.PersistentDataPath, KeyValueStore.DefaultFileName), () => Clock.UnscaledTime);
        _current.Value = this;
        RenderWorld = new RenderWorld(this);
        AddFrameHook(FramePhase.EndOfFrame, () => Store.FlushIfDue());
        // Finished web requests become visible here, at the start of a frame, never in the middle of one.
        AddFrameHook(FramePhase.EarlyUpdate, () => HttpRequest.PumpCompletions(Services));
        backend.Attach(this);
    }

    /// <summary>The running runtime; throws when none exists.</summary>
    public static Runtime Current => CurrentOrNull ?? throw new InvalidOperationException(
        "No engine runtime is running: start a HeadlessHost (tests, servers) or the window host first");

    /// <summary>True when a runtime exists.</summary>
    public static bool HasCurrent => CurrentOrNull is not null;

    /// <summary>
    /// The runtime of this async context (the code that made or last ticked it, and the tasks and threads that
    /// code started), or null when there is none or it was shut down.
    /// </summary>
    public static Runtime? CurrentOrNull => _current.Value is { _disposed: false } rt ? rt : null;

    /// <summary>
    /// Makes this runtime the current one of the calling async context. The constructor and <see cref="Tick"/>
    /// do it; call it where a context starts without one (a fixture set up in an async method, a thread that
    /// does not carry the caller's context).
    /// </summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current.Value = this;
    }

    /// <summary>The options this runtime was made with.</summary>
    public RuntimeOptions Options { get; }
    /// <summary>The window or headless backend.</summary>
    public IPlatformBackend Backend { get; }
    /// <summary>The game clock.</summary>
    public FrameClock Clock { get; }
    /// <summary>The managers and settable hooks of this runtime, by type; disposed with it.</summary>
    public RuntimeServices Services { get; } = new();
    /// <summary>The tweens of this runtime.</summary>
    public TweenManager Tweens { get; } = new();
    /// <summary>Input state for this frame.</summary>
    public InputState Input { get; }
    /// <summary>Input fed by code in any backend (a demo bot, a replay): applied after the backend's own events each frame.</summary>
    public QueuedInputSource InjectedInput { get; } = new();
    /// <summary>Data folder, version, device facts.</summary>
    public PlatformInfo Platform { get; }
    /// <summary>Templates and packaged files by path.</summary>
    public ResourceRegistry Resources { get; }
    /// <summary>The key-value store in the data folder (also reached through <see cref="Prefs"/>).</summary>
    public KeyValueStore Store { get; }
    /// <summary>The live renderers, cameras, effects, animators and overlays the backend draws.</summary>
    public RenderWorld RenderWorld { get; }
    /// <summary>When true an exception in game code is thrown out of <see cref="Tick"/> after the frame ends; otherwise only logged.</summary>
    public bool RethrowExceptions { get; set; }
    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }
    /// <summary>True once <see cref="Application.Quit"/> was called.</summary>
    public bool QuitRequested { get; internal set; }
    /// <summary>Number of running routines (diagnostics).</summary>
    public int RoutineCount => Routines.Count;

    internal SceneRegistry Scenes { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal BehaviourSet Behaviours { get; } = new();
    internal TriggerSystem Triggers { get; } = new();

    /// <summary>Raised once when the runtime shuts down, before objects are destroyed.</summary>
    public event Action? Quitting;

    /// <summary>Raised with the new state when the window gains (true) or loses (false) the input focus; a headless run never raises it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Raised once per drop of files on the window, with their full paths, at the start of the frame (after input,
    /// before any Update). Tests and tools drop through <see cref="QueuedInputSource.DropFiles"/>.
    /// </summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    /// <summary>True while the window has the input focus (always true headless).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// Records the window's focus and raises <see cref="FocusChanged"/> when it changed. The window backend
    /// calls it every frame; a test may call it to stand in for a window.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        _current.Value = this;
        RaiseFocusChanged(focused);
    }

    // Apart from SetFocus, which runs every frame: the listeners' closure captures the argument, and a
    // closure over a parameter is made on entry to its method, changed or not.
    private void RaiseFocusChanged(bool focused)
    {
        // Each listener on its own, so one that throws does not keep the others from hearing it.
        if (FocusChanged is not { } listeners) return;
        foreach (var listener in listeners.GetInvocationList().Cast<Action<bool>>())
            Guard(null, () => listener(focused));
    }

    /// <summary>Runs an action at a point of every frame (engine systems: audio clock, requests, storage).</summary>
    public void AddFrameHook(FramePhase phase, Action action) => _hooks[(int)phase].Add(action);

    /// <summary>Removes a hook added with <see cref="AddFrameHook"/>.</summary>
    public void RemoveFrameHook(FramePhase phase, Action action) => _hooks[(int)phase].Remove(action);

    /// <summary>
    /// When set, gives each frame's length from the measured one: a replay runs its frames at the lengths they
    /// had when they were recorded.
    /// </summary>
    public Func<float, float>? FrameLengthOverride { get; set; }

    /// <summary>Runs one frame that lasted the given unscaled seconds.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current.Value = this;
        InFrame = true;
        try
        {
            if (FrameLengthOverride is { } length) unscaledDeltaTime = length(unscaledDeltaTime);
            Clock.Advance(unscaledDeltaTime);
            Input.BeginFrame(Backend.Input, InjectedInput);
            RaiseDrops();
            RunHooks(FramePhase.EarlyUpdate);
            RunStarts();
            Behaviours.RunUpdate();
            Triggers.Step();
            RunHooks(FramePhase.AfterUpdate);
            Routines.RunMainPass();
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            RunHooks(FramePhase.BeforeLateUpdate);
            Behaviours.RunLateUpdate();
            RunHooks(FramePhase.BeforeRender);
            try { Backend.Render(this); }
            catch (Exception e) { Report(null, e); }
            Routines.RunEndOfFramePass();
            RunHooks(FramePhase.EndOfFrame);
            ProcessDestroys();
            Scenes.ProcessPending();
        }
        finally
        {
            InFrame = false;
        }
        var pending = _pendingException;
        _pendingException = null;
        pending?.Throw();
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        for (int i = 0; i < list.Count; i++) Guard(null, list[i]);
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    private void RunStarts()
    {
        // Start may create objects whose Start must also run before their first Update.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || !b.isActiveAndEnabled) continue;
            b.Started = true;
            b.InvokeStart();
        }
        _startQueue.Clear();
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Clock.Time + delay));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _deferredDestroys.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: Lifecycle.DestroyGameObject(go); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroys[i];
                if (Clock.Time < at) continue;
                _delayedDestroys.RemoveAt(i);
                ScheduleDestroy(obj, 0f);
            }
        }
        if (_deferredDestroys.Count == 0) return;
        var batch = _deferredDestroys.ToArray();
        _deferredDestroys.Clear();
        foreach (var obj in batch)
        {
            if (!obj.IsDestroyed) DestroyNow(obj);
            obj.DestroyPending = false;
        }
    }

    /// <summary>Every object in the loaded scenes, depth first.</summary>
    internal IEnumerable<GameObject> AllGameObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var root in Scenes.AllRoots())
        {
            stack.Push(root.transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                if (t.IsDestroyed) continue;
                yield return t.gameObject;
                for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }

    internal static void Guard(Behaviour? context, Action action)
    {
        try { action(); }
        catch (Exception e) { Report(context, e); }
    }

    private void RaiseDrops()
    {
        foreach (var drop in Input.Drops)
        {
            // A failing handler must not take the frame (or the other handlers) with it.
            foreach (var handler in FilesDropped?.GetInvocationList() ?? [])
            {
                try { ((Action<IReadOnlyList<string>>)handler)(drop); }
                catch (Exception e) { Report(null, e); }
            }
        }
    }

    internal static void Report(Behaviour? context, Exception e)
    {
        var where = context is null ? "engine" : $"{context.GetType().Name} on '{context.name}'";
        Debug.LogError($"[Engine] Exception in {where}: {e}");
        var rt = _current.Value;
        if (rt is not null && rt.RethrowExceptions && rt._pendingException is null)
            rt._pendingException = ExceptionDispatchInfo.Capture(e);
    }

    /// <summary>Shuts down: quit callbacks, every object destroyed, backend closed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _current.Value = this;
        try
        {
            foreach (var go in AllGameObjects().ToArray())
                foreach (var c in go.ComponentArray())
                    if (c is Behaviour { isActiveAndEnabled: true } b) Guard(b, b.OnApplicationQuit);
            Guard(null, () => Quitting?.Invoke());
            Scenes.Clear();
            Routines.Clear();
            Tweens.Clear();
            Services.Dispose();
            Store.Dispose();
            Backend.Dispose();
        }
        finally
        {
            _disposed = true;
            if (ReferenceEquals(_current.Value, this)) _current.Value = null;
        }
    }
}
