using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle. It sits on the object next to the
/// ordinary <see cref="Transform"/>, which still carries the hierarchy, the local scale and the local
/// rotation (about z) of the element; the transform's position is not used by the UI.
/// <para>
/// Units are canvas units: window pixels divided by the canvas scale factor (see <see cref="CanvasScaler"/>).
/// The anchors are fractions (0..1) of the parent rectangle; with both anchors at one point the element
/// has the fixed size <see cref="sizeDelta"/>, with spread anchors it stretches and <see cref="sizeDelta"/>
/// is added to the anchored span. <see cref="anchoredPosition"/> moves the pivot away from the point
/// between the anchors that the pivot names.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Horizontal or vertical, for the size helpers.</summary>
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>An edge of the parent rectangle.</summary>
    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Finite(value, _anchorMin);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Finite(value, _anchorMax);
    }

    /// <summary>The point of the rectangle (0..1 of its size) that the position refers to and that it turns about.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = Finite(value, _pivot);
    }

    /// <summary>Position of the pivot relative to the anchor reference point, canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = Finite(value, _anchoredPosition);
    }

    /// <summary>Size minus the span between the anchors, canvas units (the plain size when the anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = Finite(value, _sizeDelta);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), canvas units.</summary>
    public Rect rect
    {
        get
        {
            UiGeometry.Resolve(this, ScreenSize, out _, out var r);
            return r;
        }
    }

    /// <summary>
    /// Screen position of the pivot, window pixels (bottom-left origin). Setting it moves
    /// <see cref="anchoredPosition"/> so the pivot lands there.
    /// </summary>
    public Vector2 position
    {
        get
        {
            UiGeometry.Resolve(this, ScreenSize, out var m, out _);
            return new Vector2(m.M31, m.M32);
        }
        set
        {
            UiGeometry.ResolveParent(this, ScreenSize, out var parentToScreen, out _);
            if (!Matrix3x2.Invert(parentToScreen, out var screenToParent))
                return;
            var current = position;
            var deltaParent = Vector2.Transform(value, screenToParent) - Vector2.Transform(current, screenToParent);
            anchoredPosition += deltaParent;
        }
    }

    /// <summary>Width and height of <see cref="rect"/>.</summary>
    public Vector2 size => rect.size;

    /// <summary>The rectangle this one is placed in (the parent's rect, or the canvas), canvas units.</summary>
    public Rect parentRect
    {
        get
        {
            UiGeometry.ResolveParent(this, ScreenSize, out _, out var r);
            return r;
        }
    }

    /// <summary>Fills the four corners of the rectangle in its own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
            throw new ArgumentException("needs an array of four corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>
    /// Fills the four corners in screen pixels (bottom-left origin): bottom-left, top-left, top-right,
    /// bottom-right of the unturned rectangle. An overlay canvas's world space is the screen.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
            throw new ArgumentException("needs an array of four corners", nameof(corners));
        UiGeometry.Resolve(this, ScreenSize, out var m, out var r);
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0f);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0f);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0f);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0f);
    }

    /// <summary>The axis-aligned bounds of the rectangle on screen, window pixels, bottom-left origin.</summary>
    public Rect GetScreenRect()
    {
        UiGeometry.Resolve(this, ScreenSize, out var m, out var r);
        return UiGeometry.ScreenBounds(m, r);
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = parentRect.size;
        var span = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        var d = _sizeDelta;
        if (i == 0)
            d.X = size - span;
        else
            d.Y = size - span;
        _sizeDelta = d;
    }

    /// <summary>Pins the rectangle to one parent edge: <paramref name="inset"/> away from it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var horizontal = edge is Edge.Left or Edge.Right;
        var end = edge is Edge.Right or Edge.Top ? 1f : 0f;
        var sign = end == 1f ? -1f : 1f;
        if (horizontal)
        {
            _anchorMin.X = end;
            _anchorMax.X = end;
            _sizeDelta.X = size;
            _anchoredPosition.X = sign * (inset + size * (end == 1f ? 1f - _pivot.X : _pivot.X));
        }
        else
        {
            _anchorMin.Y = end;
            _anchorMax.Y = end;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = sign * (inset + size * (end == 1f ? 1f - _pivot.Y : _pivot.Y));
        }
    }

    /// <summary>Stretches the rectangle over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Places this rectangle inside <paramref name="parent"/> (canvas units, parent's own space): the
    /// rectangle in its own space and the offset of its pivot in the parent's space.
    /// </summary>
    internal void Place(in Rect parent, out Rect own, out Vector2 pivotInParent)
    {
        var aMin = new Vector2(parent.x + _anchorMin.X * parent.width, parent.y + _anchorMin.Y * parent.height);
        var aMax = new Vector2(parent.x + _anchorMax.X * parent.width, parent.y + _anchorMax.Y * parent.height);
        var size = aMax - aMin + _sizeDelta;
        own = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        pivotInParent = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
    }

    private int _lookupPass = -1;
    private LayoutElement? _layoutElement;
    private LayoutGroup? _layoutGroup;
    private Graphic? _graphic;

    /// <summary>
    /// The enabled layout element, layout group and graphic on this object, looked up once per layout
    /// pass (groups ask for their children's sizes many times a pass).
    /// </summary>
    internal void LayoutParts(out LayoutElement? element, out LayoutGroup? group, out Graphic? graphic)
    {
        if (_lookupPass != LayoutGroup.Pass)
        {
            _lookupPass = LayoutGroup.Pass;
            _layoutElement = null;
            _layoutGroup = null;
            _graphic = null;
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case LayoutElement e when e.IsAlive && e.enabled && _layoutElement is null:
                        _layoutElement = e;
                        break;
                    case LayoutGroup g when g.IsAlive && g.enabled && _layoutGroup is null:
                        _layoutGroup = g;
                        break;
                    case Graphic g when g.IsAlive && g.enabled && _graphic is null:
                        _graphic = g;
                        break;
                }
            }
        }
        element = _layoutElement;
        group = _layoutGroup;
        graphic = _graphic;
    }

    private Vector2 ScreenSize => IsAlive ? gameObject.Runtime.ScreenState.Size : Vector2.Zero;

    private static Vector2 Finite(Vector2 value, Vector2 keep)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y))
            return value;
        Debug.LogWarning($"RectTransform: ignored a non-finite value {value}");
        return keep;
    }
}
