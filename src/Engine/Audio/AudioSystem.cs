using System.Runtime.CompilerServices;

namespace Tamborin.Engine;

/// <summary>
/// The audio side of one runtime: its device (silent unless the backend sets a real one) advanced once a
/// frame in <see cref="FramePhase.EarlyUpdate"/>, so song time moves in step with frames.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<Runtime, AudioSystem> _systems = new();
    private readonly Runtime _runtime;
    private IAudioDevice _device = new SilentAudioDevice();

    private AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.EarlyUpdate, () => _device.Update(runtime.Clock.UnscaledDeltaTime));
        runtime.Quitting += () => _device.Dispose();
    }

    /// <summary>The audio system of a runtime (made on first use).</summary>
    public static AudioSystem For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return _systems.GetValue(runtime, r => new AudioSystem(r));
    }

    /// <summary>The audio system of the current runtime.</summary>
    public static AudioSystem Current => For(Runtime.Current);

    /// <summary>Bumped when the device changes; sources reopen their voices.</summary>
    public int DeviceGeneration { get; private set; }

    /// <summary>The device; set a real one in the backend's attach step. The old one is disposed.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            value.MasterVolume = _device.MasterVolume;
            value.Paused = _device.Paused;
            _device.Dispose();
            _device = value;
            DeviceGeneration++;
            Debug.Log($"[Audio] Device: {value.Name}");
        }
    }

    /// <summary>The runtime this system belongs to.</summary>
    public Runtime Runtime => _runtime;
}
