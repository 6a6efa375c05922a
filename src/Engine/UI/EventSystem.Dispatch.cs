/*
 * Turns the left mouse button, position and wheel of a frame into pointer events on UI objects.
 * OnInputPhase lays out the canvases and then calls Dispatch, which raycasts against that layout
 * and runs hover, press, drag, release and scroll in that order. These steps share the single
 * _pointer record, where Press stores the targets that MoveDrag and Release use in later frames.
 * GetEventHandler climbs the hierarchy to choose the receiver, and Execute calls the handlers
 * there and contains their exceptions.
 */
using System.Numerics;

namespace Furrow.Engine;

public sealed partial class EventSystem
{
    /// <summary>
    /// One instance serves all frames and events, so a handler that keeps a reference to it will
    /// see later values.
    /// </summary>
    private readonly PointerEventData _pointer;
    /// <summary>
    /// False until the first Dispatch, which then reports a zero delta instead of a jump from the
    /// initial position.
    /// </summary>
    private bool _hadPointer;

    /// <summary>
    /// Combines the graphic's current flags with the clip, rectangle and transform the last layout
    /// stored in the node.
    /// </summary>
    private static bool IsHit(in UiNode node, Vector2 p)
    {
        var g = node.Graphic;
        if (g is null || !g.raycastTarget || !node.BlocksRaycasts || !g.IsAlive || !g.enabled)
            return false;
        // Points on the clip edge count as inside: with xMax at 100, x = 100 passes and x = 100.5
        // fails.
        if (node.Clipped && (p.X < node.Clip.xMin || p.X > node.Clip.xMax || p.Y < node.Clip.yMin || p.Y > node.Clip.yMax))
            return false;
        return UiGeometry.Contains(node.ToScreen, node.Rect, p);
    }

    /// <summary>
    /// Call this after IsHit has accepted the node, since that guarantees a non-null Graphic. The
    /// depth is the node's index in draw order, so a larger number is nearer the front.
    /// </summary>
    private static RaycastResult Result(in UiNode node, Vector2 p, int depth) =>
        new(node.GameObject, node.Graphic!, p, node.SortingOrder, depth);

    /// <summary>The topmost raycast target under <paramref name="p"/> in the last layout.</summary>
    private RaycastResult RaycastTop(Vector2 p)
    {
        var nodes = _walker.Nodes;
        // Nodes are drawn from first to last, so the backward search meets the frontmost one
        // first.
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            if (IsHit(nodes[i], p))
                return Result(nodes[i], p, i);
        }
        return default;
    }

    /// <summary>
    /// Expects a fresh layout. A press and release within one frame still work, because Press runs
    /// before Release.
    /// </summary>
    private void Dispatch(InputState input)
    {
        var data = _pointer;
        var position = input.PointerPosition;
        // Must precede the next assignment, which overwrites the previous position.
        data.delta = _hadPointer ? position - data.position : Vector2.Zero;
        data.position = position;
        data.scrollDelta = new Vector2(0f, input.ScrollDelta);
        _hadPointer = true;

        var hit = RaycastTop(position);
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        var pressed = input.GetMouseButtonDown(0);
        var released = input.GetMouseButtonUp(0);

        // Hover goes first, so a newly reached object gets its enter before its down.
        UpdateHover(data, over);

        if (pressed)
            Press(data, hit);

        // The release frame counts as held, so its last movement reaches the drag handler before
        // Release ends the drag.
        var held = input.GetMouseButton(0) || released;
        if (held && Alive(data.pointerDrag))
            MoveDrag(data);

        if (released)
            Release(data, over);

        if (data.scrollDelta != Vector2.Zero && over is not null)
        {
            data.Reset();
            ExecuteHierarchy<IScrollHandler>(over, data, static (h, e) => h.OnScroll(e));
        }
    }

    private void Press(PointerEventData data, RaycastResult hit)
    {
        var over = hit.gameObject;
        data.eligibleForClick = true;
        // Movement up to the press is not part of a drag; with a zero delta, MoveDrag does nothing
        // in the press frame.
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.Reset();

        var newPressed = ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, e) => h.OnPointerDown(e));
        // An object that handles clicks but not presses still becomes the pressed object,
        // otherwise Release could never click it.
        newPressed ??= GetEventHandler<IPointerClickHandler>(over);

        var now = (float)_runtime.TimeState.RealtimeSinceStartup;
        if (newPressed is not null && newPressed == data.pointerPress && now - data.clickTime < multiClickTime)
            data.clickCount++;
        else
            data.clickCount = 1;
        data.clickTime = now;

        data.pointerPress = newPressed;
        // Keeps the object actually hit, even if nothing handles the press, so PointerBusy stays
        // true while the button is held.
        data.rawPointerPress = over;
        // Looked up separately from the press, so the drag may belong to another object, such as
        // an ancestor of the pressed one.
        data.pointerDrag = GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null)
        {
            data.Reset();
            // Sent at press time, before any movement. useDragThreshold was set to true earlier,
            // so a handler that clears it here makes the drag begin at the first movement.
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e));
        }
    }

    private void MoveDrag(PointerEventData data)
    {
        var drag = data.pointerDrag!;
        var moving = data.delta != Vector2.Zero;
        if (!data.dragging && moving)
        {
            var threshold = (float)pixelDragThreshold;
            // Compares squared distances from the press point, not per-frame steps. With a
            // threshold of 10, a total offset of (6, 8) gives 100 >= 100 and begins the drag.
            if (!data.useDragThreshold || Vector2.DistanceSquared(data.pressPosition, data.position) >= threshold * threshold)
            {
                data.Reset();
                Execute<IBeginDragHandler>(drag, data, static (h, e) => h.OnBeginDrag(e));
                data.dragging = true;
            }
        }
        // The frame that begins a drag passes this test too, so OnBeginDrag is followed at once by
        // OnDrag.
        if (!data.dragging || !moving)
            return;
        // A drag of another object than the pressed one takes the press away: releasing will not click.
        if (data.pointerPress != drag && data.pointerPress is not null)
        {
            data.Reset();
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, e) => h.OnPointerUp(e));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        data.Reset();
        Execute<IDragHandler>(drag, data, static (h, e) => h.OnDrag(e));
    }

    /// <summary>
    /// Sends up, then click, then end-drag, and clears the press state last so that the handlers
    /// can still read it.
    /// </summary>
    private void Release(PointerEventData data, GameObject? over)
    {
        data.Reset();
        if (data.pointerPress is not null)
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, e) => h.OnPointerUp(e));

        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        // A click needs the pressed object to be also the nearest click handler under the pointer
        // now; releasing elsewhere gives just the up event.
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
        {
            data.Reset();
            Execute<IPointerClickHandler>(data.pointerPress, data, static (h, e) => h.OnPointerClick(e));
        }
        if (data.pointerDrag is not null && data.dragging)
        {
            data.Reset();
            Execute<IEndDragHandler>(data.pointerDrag, data, static (h, e) => h.OnEndDrag(e));
        }
        // Clearing these targets also ends the held-press part of PointerBusy.
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    /// <summary>
    /// Sends exit to the objects the pointer left and enter to those it reached: each object of the old
    /// chain (the entered object and its ancestors) up to the first one shared with the new chain, then
    /// the new chain from the entered object up to that shared ancestor.
    /// </summary>
    private static void UpdateHover(PointerEventData data, GameObject? target)
    {
        var previous = data.pointerEnter;
        // A destroyed object cannot be climbed from, so the exits are sent from the hovered list
        // instead.
        if (previous is not null && !previous.IsAlive)
            previous = null;
        if (previous == target && target is not null)
            return;

        if (target is null || previous is null)
        {
            var hovered = data.hovered;
            for (var i = hovered.Count - 1; i >= 0; i--)
            {
                // An exit handler may shorten the list during the loop; this skips indexes that no
                // longer exist.
                if (i >= hovered.Count)
                    continue;
                var go = hovered[i];
                if (go.IsAlive)
                {
                    data.Reset();
                    Execute<IPointerExitHandler>(go, data, static (h, e) => h.OnPointerExit(e));
                }
            }
            hovered.Clear();
            if (target is null)
            {
                data.pointerEnter = null;
                return;
            }
        }

        // With Panel as parent of A and B, moving from A to B exits A and enters B, while Panel
        // gets neither event. Moving from a child to its parent makes the parent the common root,
        // so just the child exits.
        var common = CommonRoot(previous, target);
        if (previous is not null)
        {
            for (var t = previous.transform; t is not null; t = t.parent)
            {
                if (common is not null && common.transform == t)
                    break;
                data.Reset();
                Execute<IPointerExitHandler>(t.gameObject, data, static (h, e) => h.OnPointerExit(e));
                data.hovered.Remove(t.gameObject);
            }
        }
        // Set before the enter handlers run, so they already see the new target.
        data.pointerEnter = target;
        for (var t = target.transform; t is not null; t = t.parent)
        {
            if (common is not null && t.gameObject == common)
                break;
            data.Reset();
            Execute<IPointerEnterHandler>(t.gameObject, data, static (h, e) => h.OnPointerEnter(e));
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Returns the shared ancestor nearest to a, which can be a or b itself, or null for separate
    /// hierarchies.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var ta = a.transform; ta is not null; ta = ta.parent)
        {
            for (var tb = b.transform; tb is not null; tb = tb.parent)
            {
                if (ta == tb)
                    return ta.gameObject;
            }
        }
        return null;
    }

    // ---- handler look-up and calls ----

    [ThreadStatic]
    private static Stack<List<Component>>? _componentLists;

    /// <summary>
    /// Both the search and the calls use this test, so a disabled handler is passed over and the
    /// event can go to an ancestor.
    /// </summary>
    private static bool IsHandlerActive(Component c) =>
        c.IsAlive && (c is Behaviour b ? b.isActiveAndEnabled : c.gameObject.activeInHierarchy);

    private static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsHandlerActive(components[i]))
                return true;
        }
        return false;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with an active handler of T.</summary>
    internal static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject))
                return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls every active handler of T on <paramref name="go"/>; false when there was none.</summary>
    internal static bool Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (!go.IsAlive)
            return false;
        // Created on demand per thread, as a ThreadStatic initializer would run on one thread
        // only. A stack lets a handler send further events: the nested call takes another list.
        var pool = _componentLists ??= new Stack<List<Component>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<Component>();
        try
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // Copied first because handlers may add or remove components while they run.
                if (components[i] is T)
                    list.Add(components[i]);
            }
            var any = false;
            foreach (var c in list)
            {
                // Checked again right before the call, since an earlier handler may have disabled
                // or destroyed this component.
                if (!IsHandlerActive(c))
                    continue;
                // Set before the call, so a handler that throws still counts as found.
                any = true;
                try
                {
                    call((T)(object)c, data);
                }
                catch (Exception e)
                {
                    Debug.LogError($"{c.name} ({c.GetType().Name}) failed handling {typeof(T).Name}: {e}");
                }
            }
            return any;
        }
        finally
        {
            // Emptied before pooling, so the next user starts clean and the pool holds no
            // components alive.
            list.Clear();
            pool.Push(list);
        }
    }

    /// <summary>Sends the event to the nearest handler up from <paramref name="go"/>; returns that object.</summary>
    internal static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(go);
        if (handler is null)
            return null;
        Execute(handler, data, call);
        return handler;
    }
}
