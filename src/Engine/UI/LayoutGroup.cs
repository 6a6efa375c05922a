namespace Furrow.Engine;

/// <summary>
/// Base of the components that place their children (active ones with a rect, not ignoring layout)
/// every frame: rows, columns, grids. The children are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    [ThreadStatic]
    private static Stack<List<RectTransform>>? _lists;

    public RectOffset padding = new();

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => UI.EnsureRect(gameObject);

    /// <summary>
    /// Increases with every layout pass; the sizes a group computes are kept for one pass, because the
    /// groups and fitters above ask for them several times. Per thread: a game lays out on the thread
    /// that steps it, and another game's passes must not make this one's look unchanged.
    /// </summary>
    [ThreadStatic]
    internal static int Pass;

    private readonly float[] _sizes = new float[6];
    private readonly int[] _sizesPass = { -1, -1 };

    /// <summary>Places the children inside <paramref name="own"/> (the group's rect, canvas units).</summary>
    internal abstract void Arrange(in Rect own);

    /// <summary>Minimum, preferred and flexible size on an axis, from the children.</summary>
    private protected abstract void ComputeSizes(int axis, out float min, out float preferred, out float flexible);

    internal float GetMin(int axis) => Sizes(axis, 0);

    internal float GetPreferred(int axis) => Sizes(axis, 1);

    internal float GetFlexible(int axis) => Sizes(axis, 2);

    private float Sizes(int axis, int which)
    {
        if (_sizesPass[axis] != Pass)
        {
            ComputeSizes(axis, out var min, out var preferred, out var flexible);
            _sizes[axis * 3] = min;
            _sizes[axis * 3 + 1] = preferred;
            _sizes[axis * 3 + 2] = flexible;
            _sizesPass[axis] = Pass;
        }
        return _sizes[axis * 3 + which];
    }

    /// <summary>The children taking part, in order, in a pooled list to hand back with <see cref="Return"/>.</summary>
    private protected List<RectTransform> Children()
    {
        var pool = _lists ??= new Stack<List<RectTransform>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<RectTransform>();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeSelf)
                continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IgnoresLayout(rt))
                continue;
            list.Add(rt);
        }
        return list;
    }

    private protected static void Return(List<RectTransform> list)
    {
        list.Clear();
        (_lists ??= new Stack<List<RectTransform>>()).Push(list);
    }

    /// <summary>0, 0.5 or 1: where spare room goes on an axis for <see cref="childAlignment"/>.</summary>
    private protected float AlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Offset from the start edge (left or top) for content needing <paramref name="required"/> units.</summary>
    private protected float StartOffset(in Rect own, int axis, float required)
    {
        var available = axis == 0 ? own.width : own.height;
        var surplus = available - required - (axis == 0 ? padding.horizontal : padding.vertical);
        return (axis == 0 ? padding.left : padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the group's left (axis 0) or top (axis 1) edge.</summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var min = child.anchorMin;
        var max = child.anchorMax;
        var p = child.anchoredPosition;
        var d = child.sizeDelta;
        if (axis == 0)
        {
            min.X = 0f;
            max.X = 0f;
            var s = size ?? d.X;
            d.X = s;
            p.X = pos + s * child.pivot.X;
        }
        else
        {
            min.Y = 1f;
            max.Y = 1f;
            var s = size ?? d.Y;
            d.Y = s;
            p.Y = -pos - s * (1f - child.pivot.Y);
        }
        child.anchorMin = min;
        child.anchorMax = max;
        child.sizeDelta = d;
        child.anchoredPosition = p;
    }

    private protected static float SizeOf(RectTransform child, int axis)
    {
        var s = child.sizeDelta;
        return axis == 0 ? s.X : s.Y;
    }
}
