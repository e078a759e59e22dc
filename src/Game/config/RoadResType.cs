/*
 * Gives each road decoration a fixed number, so an unset value is Normal.
 */
namespace Tamborin;

/// <summary>Road decoration.</summary>
public enum RoadResType
{
    Normal = 0,
    Ta = 1,
    Quan = 2,
    Mountain = 3,
}
