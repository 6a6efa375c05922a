namespace Furrow.Engine;

/// <summary>The minimum, preferred and flexible sizes layout groups and size fitters read from elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// All three sizes of an element on an axis (0 width, 1 height), canvas units: a layout element's
    /// values where set, else its layout group's, else its graphic's preferred size (minimum 0,
    /// flexible 0). The preferred size is never below the minimum.
    /// </summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        rect.LayoutParts(out var e, out var group, out var graphic);
        var setMin = e is null ? -1f : axis == 0 ? e.minWidth : e.minHeight;
        var setPreferred = e is null ? -1f : axis == 0 ? e.preferredWidth : e.preferredHeight;
        var setFlexible = e is null ? -1f : axis == 0 ? e.flexibleWidth : e.flexibleHeight;
        min = setMin >= 0f ? setMin : group?.GetMin(axis) ?? 0f;
        if (setPreferred >= 0f)
            preferred = setPreferred;
        else if (group is not null)
            preferred = group.GetPreferred(axis);
        else
            preferred = graphic is null ? 0f : axis == 0 ? graphic.preferredWidth : graphic.preferredHeight;
        preferred = MathF.Max(preferred, min);
        flexible = setFlexible >= 0f ? setFlexible : group?.GetFlexible(axis) ?? 0f;
    }

    public static float GetMinSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out var min, out _, out _);
        return min;
    }

    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out _, out var preferred, out _);
        return preferred;
    }

    public static float GetFlexibleSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out _, out _, out var flexible);
        return flexible;
    }

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    internal static bool IgnoresLayout(RectTransform rect)
    {
        rect.LayoutParts(out var e, out _, out _);
        return e is not null && e.ignoreLayout;
    }
}
