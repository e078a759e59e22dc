namespace Tamborin.Forge.Catalogue;

/// <summary>The packaged catalogue. Fixed data: the build regenerates every asset from it.</summary>
internal static class SongCatalogue
{
    public const int TutorialSongId = 1001;
    public const int TutorialChartId = 999;

    public static IReadOnlyList<SongSpec> Default { get; } =
    [
        new() { Id = 1001, ListId = 1, Name = "First Light", Artist = "Forge Ensemble", Style = MusicStyle.Pop, Bpm = 100, KeyRoot = 60, LengthSeconds = 64, Difficulty = SongDifficulty.Easy, Unlock = UnlockMode.Free, Tag = 2, Genres = [1, 3], Seed = 11 },
        new() { Id = 1002, ListId = 2, Name = "Neon Avenue", Artist = "Lumen Drive", Style = MusicStyle.Electro, Bpm = 128, KeyRoot = 57, Minor = true, LengthSeconds = 84, Difficulty = SongDifficulty.Normal, Unlock = UnlockMode.Free, Tag = 1, Genres = [2], Seed = 23 },
        new() { Id = 1003, ListId = 3, Name = "Paper Comets", Artist = "The Kite Club", Style = MusicStyle.Pop, Bpm = 112, KeyRoot = 62, LengthSeconds = 72, Difficulty = SongDifficulty.Easy, Unlock = UnlockMode.Free, Tag = 0, Genres = [1], Seed = 37 },
        new() { Id = 1004, ListId = 4, Name = "Copper Sky", Artist = "Rust & Reed", Style = MusicStyle.Rock, Bpm = 140, KeyRoot = 52, Minor = true, LengthSeconds = 80, Difficulty = SongDifficulty.Normal, Unlock = UnlockMode.Locked, UnlockNum = 100, Tag = 1, Genres = [3], Seed = 41 },
        new() { Id = 1005, ListId = 5, Name = "Tidal Lines", Artist = "Mira Sands", Style = MusicStyle.Chill, Bpm = 86, KeyRoot = 53, LengthSeconds = 76, Difficulty = SongDifficulty.Easy, Unlock = UnlockMode.AdLocked, Tag = 0, Genres = [4], Seed = 53 },
        new() { Id = 1006, ListId = 6, Name = "Glass Engine", Artist = "Lumen Drive", Style = MusicStyle.Electro, Bpm = 150, KeyRoot = 55, Minor = true, LengthSeconds = 88, Difficulty = SongDifficulty.Hard, Unlock = UnlockMode.Locked, UnlockNum = 200, Tag = 2, Genres = [2, 3], Seed = 67 },
        new() { Id = 1007, ListId = 7, Name = "Lantern Run", Artist = "The Kite Club", Style = MusicStyle.Funk, Bpm = 118, KeyRoot = 58, LengthSeconds = 78, Difficulty = SongDifficulty.Normal, Unlock = UnlockMode.AdLocked, Tag = 0, Genres = [5], Seed = 71 },
        new() { Id = 1008, ListId = 8, Name = "Velvet Static", Artist = "Nova Hart", Style = MusicStyle.Drive, Bpm = 165, KeyRoot = 50, Minor = true, LengthSeconds = 90, Difficulty = SongDifficulty.Hard, Unlock = UnlockMode.Locked, UnlockNum = 300, Tag = 1, Genres = [3, 5], Seed = 83 },
        new() { Id = 1009, ListId = 9, Name = "Northbound", Artist = "Rust & Reed", Style = MusicStyle.Rock, Bpm = 132, KeyRoot = 55, LengthSeconds = 82, Difficulty = SongDifficulty.Normal, Unlock = UnlockMode.Free, Tag = 0, Genres = [3], Seed = 97 },
        new() { Id = 1010, ListId = 10, Name = "Sugar Circuit", Artist = "Nova Hart", Style = MusicStyle.Funk, Bpm = 124, KeyRoot = 60, LengthSeconds = 80, Difficulty = SongDifficulty.Normal, Packaged = false, Unlock = UnlockMode.Free, Tag = 2, Genres = [5], Seed = 101 },
        new() { Id = 1011, ListId = 11, Name = "Echo Harbor", Artist = "Mira Sands", Style = MusicStyle.Chill, Bpm = 92, KeyRoot = 57, Minor = true, LengthSeconds = 84, Difficulty = SongDifficulty.Easy, Packaged = false, Unlock = UnlockMode.AdLocked, Tag = 0, Genres = [4, 3], Seed = 113 },
        new() { Id = 1012, ListId = 12, Name = "Skyline Sprint", Artist = "Forge Ensemble", Style = MusicStyle.Drive, Bpm = 172, KeyRoot = 52, LengthSeconds = 92, Difficulty = SongDifficulty.Hard, Packaged = false, Unlock = UnlockMode.Locked, UnlockNum = 250, Tag = 1, Genres = [2], Seed = 127 },
    ];
}
