namespace Tamborin.Forge.Audio;

/// <summary>One sounding note of a score: start and length in seconds, MIDI pitch, velocity 0..1.</summary>
internal readonly record struct NoteEvent(double Time, Instrument Instrument, int Midi, float Velocity, double Duration);
