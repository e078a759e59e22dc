namespace Tamborin;

/// <summary>What stands in for advertisements on the desktop.</summary>
public enum AdProvider
{
    /// <summary>No advertisement is ever loaded; the screens take their no-advertisement paths.</summary>
    None = 0,
    /// <summary>Interstitial and rewarded advertisements are always loaded and shown as an in-game sponsor card.</summary>
    Simulated = 1,
}
