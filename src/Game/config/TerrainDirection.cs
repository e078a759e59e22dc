/*
 * Numbers five road directions, so an unset value is Straight.
 */
namespace Tamborin;

public enum TerrainDirection
{
    Straight = 0,
    LeftSmall = 1,
    LeftBig = 2,
    RightSmall = 3,
    RightBig = 4,
}
