using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Mouse clicks read from the platform's own event stream, which sees a press and release that fall between
/// two of raylib's once-a-frame samples of the buttons.
/// </summary>
internal interface IPlatformClickSource
{
    /// <summary>
    /// Writes, per button (0 left, 1 right, 2 middle), the whole clicks over our window since the last call and
    /// where in the window (pixels, top-left origin) the last one was pressed, when the platform says.
    /// </summary>
    void Poll(Span<int> clicks, Span<Vector2?> at);
}
