/*
 * Shares the group's space among its children along the main axis and fits each child separately
 * across it. Arrange and ComputeSizes both rely on Measure, which writes three floats per child
 * (min, preferred, flexible) into a pooled buffer and totals them: sums along the main axis,
 * maxima across it. ArrangeAxis then turns those numbers into positions and sizes. Subclasses only
 * choose the main axis. Borrowed child lists and buffers are handed back in finally blocks.
 */
namespace Furrow.Engine;

/// <summary>A row or a column of children with spacing; sizes come from the children's layout sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbours, canvas units.</summary>
    public float spacing;

    /// <summary>Children get a share of spare width even when they ask for none.</summary>
    public bool childForceExpandWidth = true;

    public bool childForceExpandHeight = true;

    /// <summary>The group sets its children's widths (else it only moves them).</summary>
    public bool childControlWidth = true;

    public bool childControlHeight = true;

    /// <summary>Place the children in reverse order.</summary>
    public bool reverseArrangement;

    /// <summary>
    /// 0 lays the children out along the width, 1 along the height.
    /// </summary>
    private protected abstract int MainAxis { get; }

    internal override void Arrange(in Rect own)
    {
        var children = Children();
        try
        {
            // Done before either pass, so the sizes measured by index stay matched to the
            // children. ComputeSizes can skip it because sums and maxima do not depend on order.
            if (reverseArrangement)
                children.Reverse();
            // Widths first: a wrapped text's preferred height depends on its width.
            ArrangeAxis(own, children, 0);
            ArrangeAxis(own, children, 1);
        }
        finally
        {
            Return(children);
        }
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // shrinking the group never narrows its slot.
            min = preferred = SizeOf(child, axis);
            flexible = 0f;
        }
        // Raises a weight below 1 to 1 and leaves larger ones alone: a child asking for 3 still
        // gets three times the share of one asking for 0.
        if (Expands(axis))
            flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>
    /// A thread-static field initialiser would run on one thread only, so Rent and Hand create the
    /// stack on first use in each thread.
    /// </summary>
    [ThreadStatic]
    private static Stack<float[]>? _buffers;

    /// <summary>
    /// Returns an array of at least n floats with leftover contents; Measure overwrites the part in
    /// use. Arrays too small for the request are popped and dropped. With an empty pool, 4 children
    /// need 12 floats and get 24.
    /// </summary>
    private static float[] Rent(int n)
    {
        var pool = _buffers ??= new Stack<float[]>();
        while (pool.Count > 0)
        {
            var b = pool.Pop();
            if (b.Length >= n)
                return b;
        }
        return new float[Math.Max(16, n * 2)];
    }

    private static void Hand(float[] b) => (_buffers ??= new Stack<float[]>()).Push(b);

    /// <summary>Each child's sizes on an axis (into <paramref name="sizes"/>: min, preferred, flexible) and the totals.</summary>
    private void Measure(List<RectTransform> children, int axis, float[] sizes, out float min, out float preferred, out float flexible)
    {
        var along = axis == MainAxis;
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        min = preferred = flexible = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out var cmin, out var cpref, out var cflex);
            sizes[i * 3] = cmin;
            sizes[i * 3 + 1] = cpref;
            sizes[i * 3 + 2] = cflex;
            if (along)
            {
                // No gap before the first child: three children of 50 with spacing 10 and padding
                // 20 total 150 + 20 + 20 = 190.
                var gap = i > 0 ? spacing : 0f;
                min += cmin + gap;
                preferred += cpref + gap;
                flexible += cflex;
            }
            else
            {
                min = MathF.Max(min, cmin);
                preferred = MathF.Max(preferred, cpref);
                flexible = MathF.Max(flexible, cflex);
            }
        }
        min += pad;
        preferred += pad;
    }

    private void ArrangeAxis(in Rect own, List<RectTransform> children, int axis)
    {
        var sizes = Rent(children.Count * 3);
        try
        {
            Measure(children, axis, sizes, out var totalMin, out var totalPreferred, out var totalFlexible);
            var size = axis == 0 ? own.width : own.height;
            if (axis != MainAxis)
            {
                var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
                for (var i = 0; i < children.Count; i++)
                {
                    var child = children[i];
                    var min = sizes[i * 3];
                    var preferred = sizes[i * 3 + 1];
                    var flexible = sizes[i * 3 + 2];
                    // A flexible child fills the inner size, others stop at their preferred size,
                    // and neither goes below its minimum. With inner 80, min 20 and preferred 50,
                    // the child gets 80 if flexible, otherwise 50.
                    var required = Mathf.Clamp(inner, min, flexible > 0f ? MathF.Max(min, size) : preferred);
                    var start = StartOffset(own, axis, required);
                    if (Controls(axis))
                        SetChildAlongAxis(child, axis, start, required);
                    else
                        SetChildAlongAxis(child, axis, start + (required - SizeOf(child, axis)) * AlignmentOnAxis(axis), null);
                }
                return;
            }

            var pos = axis == 0 ? (float)padding.left : padding.top;
            var flexMultiplier = 0f;
            var surplus = size - totalPreferred;
            if (surplus > 0f)
            {
                // With no child to take the spare room, the whole row is aligned as a block.
                // StartOffset is given the content size without padding, as in the cross-axis
                // branch.
                if (totalFlexible == 0f)
                    pos = StartOffset(own, axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
                else
                    flexMultiplier = surplus / totalFlexible;
            }
            // Between the two totals all children move the same fraction from minimum to
            // preferred: totals of 100 and 200 in a size of 150 give 0.5. Equal totals would
            // divide by zero, so they use 0.
            var minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var childSize = Mathf.Lerp(sizes[i * 3], sizes[i * 3 + 1], minMaxLerp) + sizes[i * 3 + 2] * flexMultiplier;
                // childSize is the slot; an uncontrolled child keeps its own size and is aligned
                // inside it.
                if (Controls(axis))
                    SetChildAlongAxis(child, axis, pos, childSize);
                else
                    SetChildAlongAxis(child, axis, pos + (childSize - SizeOf(child, axis)) * AlignmentOnAxis(axis), null);
                pos += childSize + spacing;
            }
        }
        finally
        {
            Hand(sizes);
        }
    }

    private protected override void ComputeSizes(int axis, out float min, out float preferred, out float flexible)
    {
        var children = Children();
        var sizes = Rent(children.Count * 3);
        try
        {
            Measure(children, axis, sizes, out min, out preferred, out flexible);
        }
        finally
        {
            Hand(sizes);
            Return(children);
        }
    }
}
