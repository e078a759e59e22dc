namespace Tamborin.MusicKit.Catalogue;

/// <summary>Unlock modes as the catalogue stores them.</summary>
public enum UnlockMode
{
    Free = 0,
    Locked = 1,
    AdLocked = 2,
}
