/*
 * Tells whether a weekly view shows the current or an archived week.
 */
namespace Tamborin;

public enum WeekVersionSource
{
    Current = 0,
    Expired = 1,
}
