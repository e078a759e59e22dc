using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Screen ↔ UI conversions. UI world space under a root canvas is screen pixels, origin bottom-left.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the element's local space (pivot at the origin); false when the element is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var m = rect.localToWorldMatrix;
        if (m.M13 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f)
        {
            // Flat UI (turned about Z only): invert the 2D part alone, much cheaper than a full 4×4 inverse.
            float det = m.M11 * m.M22 - m.M12 * m.M21;
            if (MathF.Abs(det) < 1e-12f)
            {
                localPoint = Vector2.Zero;
                return false;
            }
            float dx = screenPoint.X - m.M41, dy = screenPoint.Y - m.M42;
            localPoint = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
            return true;
        }
        if (!Matrix4x4.Invert(m, out var inv))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Same as the two-argument form; the camera is ignored (UI is drawn in screen space).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);

    /// <summary>True when the screen point lies inside the element's rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>A UI world point in screen pixels (the identity under a root canvas).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>A local point of an element in screen pixels.</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        var p = Vector3.Transform(new Vector3(localPoint, 0f), rect.localToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }
}
