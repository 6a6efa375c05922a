using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Placement maths shared by the rect queries, the ray cast and the draw list. Every element has a
/// 2D affine map from its own space (canvas units, origin at its pivot) to the screen (window pixels,
/// bottom-left origin, y up), as a row-vector <see cref="Matrix3x2"/>: screen = local * map.
/// </summary>
internal static class UiGeometry
{
    [ThreadStatic]
    private static List<Transform>? _path;

    /// <summary>Geometry of a root canvas: centred on the screen, scaled by the canvas scale factor.</summary>
    public static void RootCanvas(Canvas canvas, Vector2 screen, out Matrix3x2 toScreen, out Rect rect)
    {
        var s = canvas.ScaleFor(screen);
        var size = screen / s;
        rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        toScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen * 0.5f);
    }

    /// <summary>Map from an element's own space to its parent's space (local scale and rotation about z).</summary>
    public static Matrix3x2 LocalToParent(Transform t, Vector2 pivotInParent)
    {
        var q = t.localRotation;
        var s = t.localScale;
        if (q == Quaternion.Identity)
            return new Matrix3x2(s.X, 0f, 0f, s.Y, pivotInParent.X, pivotInParent.Y);
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        return new Matrix3x2(ax.X * s.X, ax.Y * s.X, ay.X * s.Y, ay.Y * s.Y, pivotInParent.X, pivotInParent.Y);
    }

    /// <summary>One step down the hierarchy: the child's map and rect from its parent's.</summary>
    public static void Step(Transform child, ref Matrix3x2 toScreen, ref Rect rect)
    {
        var rt = child.gameObject.GetComponent<RectTransform>();
        if (rt is null)
            return; // a plain transform inside a UI tree covers its parent's rect
        rt.Place(rect, out var own, out var pivot);
        toScreen = LocalToParent(child, pivot) * toScreen;
        rect = own;
    }

    /// <summary>The topmost canvas above (or on) <paramref name="t"/>: the one whose rect is the screen.</summary>
    public static Canvas? LayoutRoot(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p is not null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null)
                found = c;
        }
        return found;
    }

    public static void Resolve(RectTransform rt, Vector2 screen, out Matrix3x2 toScreen, out Rect rect) =>
        Resolve(rt.transform, screen, out toScreen, out rect);

    /// <summary>Map and rect of any transform in a UI tree, walking down from its root canvas.</summary>
    public static void Resolve(Transform t, Vector2 screen, out Matrix3x2 toScreen, out Rect rect)
    {
        var path = _path ??= new List<Transform>();
        path.Clear();
        var top = -1;
        Canvas? topCanvas = null;
        for (var p = t; p is not null; p = p.parent)
        {
            path.Add(p);
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                top = path.Count - 1;
                topCanvas = c;
            }
        }
        int start;
        if (topCanvas is not null)
        {
            RootCanvas(topCanvas, screen, out toScreen, out rect);
            start = top - 1;
        }
        else
        {
            // Outside any canvas: the parent space is the screen in pixels.
            toScreen = Matrix3x2.Identity;
            rect = new Rect(0f, 0f, screen.X, screen.Y);
            start = path.Count - 1;
        }
        for (var i = start; i >= 0; i--)
            Step(path[i], ref toScreen, ref rect);
        path.Clear();
    }

    /// <summary>The space an element is placed in: its parent's map and rect (the screen for a root canvas).</summary>
    public static void ResolveParent(RectTransform rt, Vector2 screen, out Matrix3x2 toScreen, out Rect rect)
    {
        var t = rt.transform;
        var root = LayoutRoot(t);
        if (t.parent is null || (root is not null && root.gameObject == rt.gameObject))
        {
            toScreen = Matrix3x2.Identity;
            rect = new Rect(0f, 0f, screen.X, screen.Y);
            return;
        }
        Resolve(t.parent, screen, out toScreen, out rect);
    }

    /// <summary>Axis-aligned screen bounds of a rect under a map.</summary>
    public static Rect ScreenBounds(in Matrix3x2 m, in Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Whether a screen point falls inside a rect under a map (edges included).</summary>
    public static bool Contains(in Matrix3x2 m, in Rect r, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(m, out var inv))
            return false;
        var p = Vector2.Transform(screenPoint, inv);
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    /// <summary>Length of the map's x axis: window pixels per canvas unit along the element's width.</summary>
    public static float ScaleX(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    public static float ScaleY(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
}
