namespace Tamborin.MusicKit.Catalogue;

/// <summary>Chart difficulty as the catalogue's "Hard" column stores it.</summary>
public enum SongDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
