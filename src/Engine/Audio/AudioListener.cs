namespace Tamborin.Engine;

/// <summary>The ears of the scene: a global volume and pause for every source of the current runtime.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Global volume 0–1.</summary>
    public static float volume
    {
        get => AudioSystem.Current.Device.MasterVolume;
        set => AudioSystem.Current.Device.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True: every source holds its position and is silent.</summary>
    public static bool pause
    {
        get => AudioSystem.Current.Device.Paused;
        set => AudioSystem.Current.Device.Paused = value;
    }
}
