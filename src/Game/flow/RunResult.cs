namespace Tamborin;

/// <summary>The outcome of one finished run, as saved: the song, the run's score and the stars it earned.</summary>
public readonly record struct RunResult(int SongId, int Score, int Stars);
