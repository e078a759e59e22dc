/*
 * Labels how a TeleportTheme holds its colours.
 */
namespace Tamborin;

public enum TeleportThemeMode
{
    /// <summary>
    /// Zero, so a default-initialised mode means this.
    /// </summary>
    MaterialList = 0,
}
