/*
 * Numbers three slopes from 0, so an unset value is Down.
 */
namespace Tamborin;

public enum TerrainSlope
{
    Down = 0,
    Flat = 1,
    Up = 2,
}
