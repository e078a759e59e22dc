namespace Tamborin.Forge.Audio;

/// <summary>The voices of the synthesiser.</summary>
internal enum Instrument
{
    Kick,
    Snare,
    HatClosed,
    HatOpen,
    Crash,
    Bass,
    Pad,
    Stab,
    Lead,
}
