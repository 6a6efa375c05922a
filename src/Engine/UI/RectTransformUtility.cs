using System.Numerics;

namespace Furrow.Engine;

/// <summary>Conversions between screen pixels (bottom-left origin) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the screen under <paramref name="screenPoint"/> in the rectangle's own space (canvas
    /// units, origin at its pivot). False when the rectangle is degenerate.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rect is null || !rect.IsAlive)
            return false;
        UiGeometry.Resolve(rect, rect.gameObject.Runtime.ScreenState.Size, out var m, out _);
        if (!Matrix3x2.Invert(m, out var inv))
            return false;
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>Whether the screen point lies on the rectangle (edges included, rotation respected).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        if (rect is null || !rect.IsAlive)
            return false;
        UiGeometry.Resolve(rect, rect.gameObject.Runtime.ScreenState.Size, out var m, out var r);
        return UiGeometry.Contains(m, r, screenPoint);
    }

    /// <summary>A point of the rectangle's own space on the screen, window pixels.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        UiGeometry.Resolve(rect, rect.gameObject.Runtime.ScreenState.Size, out var m, out _);
        return Vector2.Transform(localPoint, m);
    }
}
