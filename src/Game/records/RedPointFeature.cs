/*
 * Names the features whose badges RedPointManager decides and RedPointViewBinder displays.
 */
namespace Tamborin.Manager;

public enum RedPointFeature
{
    Leaderboard = 0,
}
