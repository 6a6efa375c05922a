using System.Numerics;
using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>
/// The UI's pointer dispatcher, one per runtime, made when the first canvas wakes. In the input phase of
/// every frame it lays out all canvases, finds the topmost raycast target under the pointer and sends
/// the pointer events (enter/exit, down, up, click, begin-drag/drag/end-drag, scroll) to the nearest
/// object up the hierarchy that handles each. Game code asks it whether the pointer is busy with the UI
/// (<see cref="IsPointerOverUI"/>) so that, say, a click on a button does not also steer.
/// </summary>
public sealed partial class EventSystem
{
    private static readonly ConditionalWeakTable<Runtime, EventSystem> Systems = new();

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _passes = new();
    private readonly List<UIBehaviour> _tickers = new();
    private UIBehaviour[] _tickSnapshot = Array.Empty<UIBehaviour>();
    private readonly UiWalker _walker = new();
    private readonly PassOrder _passOrder = new();
    private bool _subscribed;

    private EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        _pointer = new PointerEventData { pointerId = 0, button = PointerEventData.InputButton.Left };
    }

    /// <summary>The event system of the running engine (null before any runtime exists).</summary>
    public static EventSystem? current => Runtime.Current is { } rt ? For(rt) : null;

    internal static EventSystem For(Runtime runtime) => Systems.GetValue(runtime, static rt => new EventSystem(rt));

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>Presses closer together than this (seconds of real time) count up <see cref="PointerEventData.clickCount"/>.</summary>
    public float multiClickTime = 0.3f;

    /// <summary>Whether the pointer is over a raycast target of any canvas this frame.</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast.isValid;

    /// <summary>
    /// True while the pointer is over a raycast target or a press that began on the UI is still held
    /// (a slider being dragged off its track): game controls should then ignore the pointer.
    /// </summary>
    public static bool IsPointerOverUI()
    {
        var es = current;
        return es is not null && es.PointerBusy;
    }

    private bool PointerBusy =>
        _pointer.pointerCurrentRaycast.isValid || Alive(_pointer.pointerPress) || Alive(_pointer.pointerDrag) || Alive(_pointer.rawPointerPress);

    private static bool Alive(GameObject? go) => go is not null && go.IsAlive;

    /// <summary>The pointer's state as the last input phase left it.</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>Every raycast target under <paramref name="screenPosition"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        Layout(_runtime.ScreenState.Size);
        var nodes = _walker.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            if (IsHit(nodes[i], screenPosition))
                results.Add(Result(nodes[i], screenPosition, i));
        }
    }

    /// <summary>The topmost raycast target under a screen point, laying out afresh first.</summary>
    internal RaycastResult TopAt(Vector2 screenPosition)
    {
        Layout(_runtime.ScreenState.Size);
        return RaycastTop(screenPosition);
    }

    // ---- registration ----

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        if (!_subscribed)
        {
            _subscribed = true;
            _runtime.InputPhase += OnInputPhase;
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _passOrder.Forget(canvas);
    }

    internal void AddTicker(UIBehaviour b)
    {
        if (!_tickers.Contains(b))
            _tickers.Add(b);
    }

    internal void RemoveTicker(UIBehaviour b) => _tickers.Remove(b);

    internal int CanvasCount => _canvases.Count;

    // ---- frame ----

    private void OnInputPhase()
    {
        var input = _runtime.Input;
        var screen = _runtime.ScreenState.Size;
        Layout(screen);
        Dispatch(input);
        Tick(_runtime.TimeState.UnscaledDeltaTime);
    }

    private void Tick(float dt)
    {
        var n = _tickers.Count;
        if (n == 0)
            return;
        if (_tickSnapshot.Length < n)
            _tickSnapshot = new UIBehaviour[Math.Max(n, _tickSnapshot.Length * 2)];
        _tickers.CopyTo(_tickSnapshot);
        for (var i = 0; i < n; i++)
        {
            var b = _tickSnapshot[i];
            _tickSnapshot[i] = null!;
            if (!b.IsAlive || !b.isActiveAndEnabled)
                continue;
            try
            {
                b.UiTick(dt);
            }
            catch (Exception e)
            {
                Debug.LogError($"{b.name} ({b.GetType().Name}): {e}");
            }
        }
    }

    /// <summary>Places every canvas tree for a window of <paramref name="screen"/> pixels.</summary>
    private void Layout(Vector2 screen)
    {
        LayoutGroup.Pass++;
        _passes.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsAlive && c.isActiveAndEnabled && c.IsPassRoot && !UnderDisabledCanvas(c))
                _passes.Add(c);
        }
        if (_passes.Count > 1)
        {
            foreach (var c in _passes)
                _passOrder.Refresh(c, _runtime);
            _passes.Sort(_passOrder);
        }
        _walker.Walk(_passes, screen);
        // Sizes asked for between passes (by game code) are computed afresh.
        LayoutGroup.Pass++;
    }

    private static bool UnderDisabledCanvas(Canvas c)
    {
        for (var p = c.transform.parent; p is not null; p = p.parent)
        {
            var above = p.gameObject.GetComponent<Canvas>();
            if (above is not null && !above.enabled)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="list"/> with what the UI draws this frame for a window of
    /// <paramref name="screen"/> pixels. Called by the backend after the 3D cameras.
    /// </summary>
    internal void BuildDrawList(Vector2 screen, UiDrawList list)
    {
        Tick(0f);
        Layout(screen);
        list.Clear(screen);
        var nodes = _walker.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var g = node.Graphic;
            if (g is null || node.Alpha <= 0f)
                continue;
            if (node.Clipped && (node.Clip.width <= 0f || node.Clip.height <= 0f || !node.Clip.Overlaps(UiGeometry.ScreenBounds(node.ToScreen, node.Rect))))
                continue; // masked away entirely (rows of a long scroll list)
            var tint = g.TintColor;
            tint.a *= node.Alpha;
            var paint = new UiPaint(node.ToScreen, node.Rect, tint);
            list.SetClip(node.Clipped, node.Clip);
            try
            {
                if (node.HasEffects)
                {
                    var components = node.GameObject.Components;
                    for (var k = 0; k < components.Count; k++)
                    {
                        if (components[k] is Shadow s && s.IsAlive && s.enabled)
                            s.EmitEffect(list, g, paint);
                    }
                }
                g.Emit(list, paint);
            }
            catch (Exception e)
            {
                Debug.LogError($"{g.name} ({g.GetType().Name}) failed to draw: {e}");
            }
        }
    }

    /// <summary>Orders canvas passes: sorting order, then hierarchy (active scene first, then by sibling path).</summary>
    private sealed class PassOrder : IComparer<Canvas>
    {
        private readonly Dictionary<Canvas, List<int>> _keys = new();

        public void Refresh(Canvas c, Runtime rt)
        {
            if (!_keys.TryGetValue(c, out var key))
            {
                key = new List<int>();
                _keys[c] = key;
            }
            key.Clear();
            for (var t = c.transform; t is not null; t = t.parent)
                key.Add(t.GetSiblingIndex());
            key.Add(c.gameObject.Scene == rt.Scenes.ActiveScene ? 0 : 1);
            key.Reverse();
        }

        public void Forget(Canvas c) => _keys.Remove(c);

        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b))
                return 0;
            var byOrder = a!.sortingOrder.CompareTo(b!.sortingOrder);
            if (byOrder != 0)
                return byOrder;
            var ka = _keys[a];
            var kb = _keys[b];
            for (var i = 0; i < Math.Min(ka.Count, kb.Count); i++)
            {
                var d = ka[i].CompareTo(kb[i]);
                if (d != 0)
                    return d;
            }
            return ka.Count.CompareTo(kb.Count);
        }
    }
}
