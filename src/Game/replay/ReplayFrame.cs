using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// One frame of a recorded run: how long it lasted, the input events it applied, and, when the song clock
/// moved in it, the reading of the music the clock took and the audio offset in effect.
/// </summary>
public readonly record struct ReplayFrame(float Length, bool ClockMoved, double? Reading, double OffsetSeconds, InputEvent[] Events);
