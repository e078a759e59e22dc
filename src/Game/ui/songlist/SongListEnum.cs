namespace Tamborin.UI.SongList;

/// <summary>The song list's tabs; the value is the catalogue's tab index.</summary>
public enum SongListEnum
{
    All = 0,
    Hot = 1,
    New = 2,
    Genre1 = 3,
    Favorite = 4,
}
