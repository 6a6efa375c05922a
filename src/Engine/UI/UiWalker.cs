/*
 * Turns an ordered list of canvases into a flat list of nodes, each holding an object's screen
 * map, rect, clip, alpha and raycast flag. Walk starts one pass per live, active canvas, and Visit
 * recurses from there, adding a node before it descends to the children. Inherited values travel
 * down by value in State, so a change made for one branch does not reach its siblings. Nodes is
 * the shared result and is cleared by the next Walk, so read it before then.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Walks the UI trees of a frame in draw order (canvas passes by sorting order, then each tree depth
/// first, parents before children, earlier siblings first): places every rect, runs layout groups and
/// size fitters on the way down, applies canvas groups and masks, and lists the visible objects.
/// </summary>
internal sealed class UiWalker
{
    public readonly List<UiNode> Nodes = new();

    private struct State
    {
        public float Alpha;
        public bool Blocks;
        public bool Clipped;
        public Rect Clip;
        public int SortingOrder;
    }

    public void Walk(List<Canvas> passes, Vector2 screen)
    {
        Nodes.Clear();
        foreach (var canvas in passes)
        {
            if (!canvas.IsAlive || !canvas.isActiveAndEnabled)
                continue;
            var t = canvas.transform;
            var st = new State { Alpha = 1f, Blocks = true, SortingOrder = canvas.sortingOrder };
            Matrix3x2 m;
            Rect r;
            if (canvas.isRootCanvas)
            {
                UiGeometry.RootCanvas(canvas, screen, out m, out r);
                Visit(t, m, r, st, passRoot: true, placed: true);
            }
            else
            {
                // A nested canvas with its own order: its place comes from the tree above, its clip starts fresh.
                UiGeometry.Resolve(t.parent!, screen, out m, out r);
                // This pass starts in mid-tree, so the groups above the canvas are gathered here;
                // Visit applies the canvas's own group.
                InheritGroups(t.parent!, ref st);
                Visit(t, m, r, st, passRoot: true, placed: false);
            }
        }
    }

    /// <summary>
    /// Multiplies the alphas of enabled groups from the given transform upward: 0.5 under 0.8 gives
    /// 0.4. A group that ignores its parents still counts itself, then ends the climb.
    /// </summary>
    private static void InheritGroups(Transform from, ref State st)
    {
        for (var p = from; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled)
                continue;
            st.Alpha *= Mathf.Clamp01(g.alpha);
            st.Blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups)
                break;
        }
    }

    /// <summary>
    /// With passRoot set, a canvas that overrides sorting is entered instead of skipped; placed
    /// means m and r are already the object's own, not its parent's.
    /// </summary>
    private void Visit(Transform t, Matrix3x2 m, Rect r, State st, bool passRoot, bool placed)
    {
        var go = t.gameObject;
        if (!go.activeSelf || !go.IsAlive)
            return;

        RectTransform? rt = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        LayoutGroup? layout = null;
        ContentSizeFitter? fitter = null;
        Graphic? graphic = null;
        var effects = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive)
                continue;
            switch (c)
            {
                case RectTransform x:
                    rt = x;
                    break;
                case Canvas canvas when !passRoot:
                    // Returning before the node is added drops the whole subtree, so an overriding
                    // canvas is listed only if passes holds it too.
                    if (!canvas.enabled || canvas.overrideSorting)
                        return; // hidden, or drawn in its own pass
                    break;
                case CanvasGroup g when g.enabled:
                    group = g;
                    break;
                case RectMask k when k.enabled:
                    mask = k;
                    break;
                case LayoutGroup l when l.enabled:
                    layout = l;
                    break;
                case ContentSizeFitter f when f.enabled:
                    fitter = f;
                    break;
                // The first enabled graphic in component order is kept, while a later group, mask,
                // layout or fitter replaces an earlier one.
                case Graphic g when g.enabled && graphic is null:
                    graphic = g;
                    break;
                case Shadow s when s.enabled:
                    effects = true;
                    break;
            }
        }

        if (!placed)
        {
            if (rt is not null)
            {
                // Fitting comes first so that Place works from any size the fitter sets.
                fitter?.Fit(rt);
                rt.Place(r, out var own, out var pivot);
                m = UiGeometry.LocalToParent(t, pivot) * m;
                r = own;
            }
        }

        if (group is not null)
        {
            if (group.ignoreParentGroups)
            {
                st.Alpha = Mathf.Clamp01(group.alpha);
                st.Blocks = group.blocksRaycasts;
            }
            else
            {
                st.Alpha *= Mathf.Clamp01(group.alpha);
                st.Blocks &= group.blocksRaycasts;
            }
        }
        // The mask clips what lies below it, not its own graphic.
        var self = st;
        if (mask is not null)
        {
            var bounds = UiGeometry.ScreenBounds(m, r);
            // A nested mask can only narrow the clip. A rotated mask clips to its axis-aligned
            // bounds, not its exact shape.
            st.Clip = st.Clipped ? Intersect(st.Clip, bounds) : bounds;
            st.Clipped = true;
        }
        // Must run before the children are visited, because each child's rect is computed during
        // its own visit.
        layout?.Arrange(r);

        Nodes.Add(new UiNode
        {
            GameObject = go,
            Graphic = graphic,
            ToScreen = m,
            Rect = r,
            Clipped = self.Clipped,
            Clip = self.Clip,
            Alpha = self.Alpha,
            BlocksRaycasts = self.Blocks,
            SortingOrder = self.SortingOrder,
            HasEffects = effects,
        });

        for (var i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), m, r, st, passRoot: false, placed: false);
    }

    /// <summary>
    /// Disjoint rects give an empty result, not a negative size: x spans 0..10 and 20..30 yield x0
    /// = 20 and x1 = max(20, 10) = 20, so the width is 0.
    /// </summary>
    private static Rect Intersect(in Rect a, in Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax));
        var y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
