/*
 * Content is moved only by writing its anchoredPosition, and everything else is measured afresh
 * from the two rects in the viewport's own space. Drag, wheel and scroll bar input move it at
 * once, while UiTick does the gliding, springing back and pulling in, then refreshes the bars and
 * raises onValueChanged. GetBounds and VirtualBounds supply the measurements, from which
 * CalculateOffset finds the correction at the edges and GetNormalized and SetNormalized convert to
 * and from 0..1. A drag has to start in OnBeginDrag, since OnDrag works from the pointer and
 * content positions stored there.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Shows a part of a larger <see cref="content"/> through a <see cref="viewport"/> (mask it with a
/// <see cref="RectMask"/>), moved by dragging, by the mouse wheel and by linked scroll bars. With
/// <see cref="MovementType.Clamped"/> the content never leaves the viewport's edges; a content smaller
/// than the viewport rests where its pivot puts it. After a drag the content glides on and slows down
/// when <see cref="inertia"/> is on.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>The content moves freely.</summary>
        Unrestricted,

        /// <summary>The content may be pulled past an edge while dragged and springs back after.</summary>
        Elastic,

        /// <summary>The content stops at the edges.</summary>
        Clamped,
    }

    /// <summary>The moving rect, normally a child of the viewport.</summary>
    public RectTransform? content;

    /// <summary>The window onto the content (this object's rect when empty).</summary>
    public RectTransform? viewport;

    /// <summary>
    /// When off, drags, the wheel, glides and edge corrections leave X alone;
    /// horizontalNormalizedPosition and a bound bar can still move it.
    /// </summary>
    public bool horizontal = true;

    public bool vertical = true;

    public MovementType movementType = MovementType.Clamped;

    /// <summary>Seconds an elastic content takes to spring back.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the glide speed left after one second (0..1).</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;

    /// <summary>
    /// May be swapped at run time: BindBars moves the listener to the new bar on the next tick.
    /// </summary>
    public Scrollbar? horizontalScrollbar;

    public Scrollbar? verticalScrollbar;

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moved.</summary>
    public EngineEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Measured by UiTick during a drag and used up by it afterwards; a press, the wheel or
    /// disabling resets it to zero.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer in viewport space and content position at the start of the drag. OnDrag adds the
    /// whole movement since then, so rounding does not build up from event to event.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last tick, meaningful only while _havePrevious is true.
    /// It serves both the drag speed and the test for raising onValueChanged.
    /// </summary>
    private Vector2 _previousPosition;
    private bool _havePrevious;
    /// <summary>
    /// The bars that hold our listeners now, which can differ from the public fields until BindBars
    /// runs.
    /// </summary>
    private Scrollbar? _boundHorizontal;
    private Scrollbar? _boundVertical;
    /// <summary>
    /// Kept in fields so that RemoveListener is given the very delegate that AddListener received.
    /// </summary>
    private readonly Action<float> _onHorizontalBar;
    private readonly Action<float> _onVerticalBar;

    public ScrollRect()
    {
        _onHorizontalBar = v => SetNormalized(0, v);
        _onVerticalBar = v => SetNormalized(1, v);
    }

    /// <summary>Glide speed, canvas units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>
    /// A viewport that was destroyed counts as none, and this object's own rect takes over.
    /// </summary>
    public RectTransform viewRect => viewport is not null && viewport.IsAlive ? viewport : UI.EnsureRect(gameObject);

    /// <summary>0 = left end shown, 1 = right end shown.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 = bottom shown, 1 = top shown.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The viewport's rect and the content's bounds, both in the viewport's own space.</summary>
    private bool GetBounds(out Rect view, out Rect bounds)
    {
        // Both results stay default when false is returned, which happens for missing or dead
        // content and for a viewport whose matrix has no inverse, such as one scaled to zero.
        view = default;
        bounds = default;
        if (content is null || !content.IsAlive)
            return false;
        var vr = viewRect;
        var screen = gameObject.Runtime.ScreenState.Size;
        UiGeometry.Resolve(vr, screen, out var viewToScreen, out view);
        UiGeometry.Resolve(content, screen, out var contentToScreen, out var contentRect);
        if (!Matrix3x2.Invert(viewToScreen, out var screenToView))
            return false;
        // System.Numerics applies the left matrix first: content to screen, then screen to
        // viewport. Swapping the factors would give wrong bounds.
        var toView = contentToScreen * screenToView;
        bounds = UiGeometry.ScreenBounds(toView, contentRect);
        return true;
    }

    /// <summary>Content bounds grown to the viewport's size where smaller, placed by the content's pivot.</summary>
    private Rect VirtualBounds(in Rect view, in Rect bounds)
    {
        var size = bounds.size;
        var centre = bounds.center;
        var pivot = content!.pivot;
        // With content at least as large as the view, both tests below fail and the bounds come
        // back unchanged. Otherwise the result is exactly view-sized, so the content has a single
        // resting place.
        var excess = view.size - size;
        if (excess.X > 0f)
        {
            // Makes the edge on the pivot's side coincide. For a view 100 wide, content 60 wide
            // and pivot 0, the excess is 40 and the centre moves right by 20, so both left edges
            // meet; pivot 0.5 leaves the centre alone.
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = view.width;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = view.height;
        }
        return new Rect(centre - size * 0.5f, size);
    }

    /// <summary>The move that brings the content (shifted by <paramref name="delta"/>) back inside the edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Zero also stands for content that cannot be measured, so callers can add the result
        // without a check.
        if (movementType == MovementType.Unrestricted || !GetBounds(out var view, out var raw))
            return Vector2.Zero;
        var b = VirtualBounds(view, raw);
        var offset = Vector2.Zero;
        var min = b.min + delta;
        var max = b.max + delta;
        if (horizontal)
        {
            // The tolerance keeps rounding errors at an edge from causing endless tiny
            // corrections. With a view of 0..100 and content at -10..190 moved by 30, the left
            // edge lands at 20 and the offset is -20.
            if (min.X > view.xMin + 1e-3f)
                offset.X = view.xMin - min.X;
            else if (max.X < view.xMax - 1e-3f)
                offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax - 1e-3f)
                offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin + 1e-3f)
                offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(out var view, out var raw))
            return 0f;
        var b = VirtualBounds(view, raw);
        var hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        // With nothing hidden there is no range to divide by, so the answer is 1 or 0 depending on
        // whether the content starts before the view.
        if (hidden <= 1e-3f)
            return axis == 0 ? (view.xMin > b.xMin + 1e-3f ? 1f : 0f) : (view.yMin > b.yMin + 1e-3f ? 1f : 0f);
        // For a view of 0..100 and content at -50..150, 50 of the 100 hidden units lie before the
        // view, giving 0.5. The result is not clamped, so content pulled past an edge reads below
        // 0 or above 1.
        var shown = axis == 0 ? view.xMin - b.xMin : view.yMin - b.yMin;
        return shown / hidden;
    }

    /// <summary>
    /// Neither the movement type nor the axis switches are consulted, and value is not clamped; a
    /// finite value outside 0..1 puts the content past an edge until a later tick corrects it, if
    /// the mode does so.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (!GetBounds(out var view, out var raw) || !float.IsFinite(value))
            return;
        var b = VirtualBounds(view, raw);
        var hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        // For a view starting at 0 with 100 units hidden, 0.25 wants the content to start at -25;
        // if it starts at -50 now, the move is +25.
        var targetMin = (axis == 0 ? view.xMin : view.yMin) - value * hidden;
        var move = targetMin - (axis == 0 ? b.xMin : b.yMin);
        if (MathF.Abs(move) < 1e-4f)
            return;
        var p = content!.anchoredPosition;
        if (axis == 0)
            p.X += move;
        else
            p.Y += move;
        content.anchoredPosition = p;
        UpdateBars();
    }

    private bool MayDrag(PointerEventData e) => IsActive() && e.button == PointerEventData.InputButton.Left && content is not null;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press alone halts the glide, before any drag begins.
        if (eventData.button == PointerEventData.InputButton.Left)
            _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        // Measured in the viewport rather than the content, because the content moves under the
        // pointer during the drag.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStart);
        _contentStart = content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !MayDrag(eventData))
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local))
            return;
        var delta = local - _pointerStart;
        var position = _contentStart + delta;
        if (!horizontal)
            position.X = content!.anchoredPosition.X;
        if (!vertical)
            position.Y = content!.anchoredPosition.Y;
        // The locked axes are settled first, so the offset is worked out for the position the
        // content would really take.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        // This puts the content exactly at the edge, even in elastic mode; the elastic part below
        // then lets some of the pull back in.
        if (movementType != MovementType.Unrestricted)
            position += offset;
        if (movementType == MovementType.Elastic && GetBounds(out var view, out _))
        {
            // Pulled past an edge, the content trails the pointer less and less.
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentPosition(position);
    }

    /// <summary>How far an elastic content trails when pulled <paramref name="overStretch"/> past an edge.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        // The velocity is kept, so UiTick can carry on with the glide.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content is null)
            return;
        var d = eventData.scrollDelta;
        d.Y = -d.Y;
        // With one axis enabled, the stronger wheel component drives it, so an ordinary vertical
        // wheel also scrolls a horizontal view.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y))
                d.Y = d.X;
            d.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X))
                d.X = d.Y;
            d.Y = 0f;
        }
        // Wheel up (positive) shows what lies above: the content moves down (or left for a horizontal view).
        var position = content.anchoredPosition + d * scrollSensitivity;
        // Elastic content may overshoot here; UiTick springs it back.
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
        _velocity = Vector2.Zero;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null)
            return;
        if (!horizontal)
            position.X = content.anchoredPosition.X;
        if (!vertical)
            position.Y = content.anchoredPosition.Y;
        if (position == content.anchoredPosition)
            return;
        content.anchoredPosition = position;
        UpdateBars();
    }

    internal override void UiTick(float dt)
    {
        if (content is null || !content.IsAlive)
            return;
        BindBars();
        if (dt > 0f)
        {
            // How far the content is out of bounds already, for example after a resize.
            var offset = CalculateOffset(Vector2.Zero);
            var position = content.anchoredPosition;
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var v = axis == 0 ? _velocity.X : _velocity.Y;
                    var p = axis == 0 ? position.X : position.Y;
                    if (movementType == MovementType.Elastic && off != 0f)
                    {
                        // The target is the position at the edge, and v carries the glide speed
                        // into the spring, so the motion does not jump.
                        p = Mathf.SmoothDamp(p, p + off, ref v, MathF.Max(elasticity, 1e-3f), float.PositiveInfinity, dt);
                        if (MathF.Abs(v) < 1f)
                            v = 0f;
                    }
                    else if (inertia)
                    {
                        // The power of dt makes the slowdown independent of frame rate: at 0.135,
                        // half a second leaves about 37 percent and a full second 13.5. Speeds
                        // under one unit per second are cut to zero, which ends the glide.
                        v *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                        if (MathF.Abs(v) < 1f)
                            v = 0f;
                        p += v * dt;
                    }
                    else
                    {
                        v = 0f;
                    }
                    if (axis == 0)
                    {
                        _velocity.X = v;
                        position.X = p;
                    }
                    else
                    {
                        _velocity.Y = v;
                        position.Y = p;
                    }
                }
                if (movementType == MovementType.Clamped)
                {
                    var fix = CalculateOffset(position - content.anchoredPosition);
                    position += fix;
                    // Reaching an edge ends the glide on that axis only.
                    if (fix.X != 0f)
                        _velocity.X = 0f;
                    if (fix.Y != 0f)
                        _velocity.Y = 0f;
                }
                SetContentPosition(position);
            }
            if (_dragging && inertia && _havePrevious)
            {
                // Blending evens out jerky frames: a tick of 0.02 s takes one fifth of the fresh
                // speed, and 0.1 s or more takes it whole. Holding the pointer still lets the
                // speed fade before release.
                var fresh = (content.anchoredPosition - _previousPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, fresh, Mathf.Clamp01(dt * 10f));
            }
        }
        else if (movementType == MovementType.Clamped && !_dragging)
        {
            // Content that changed size in Update is pulled back in before it is drawn.
            var fix = CalculateOffset(Vector2.Zero);
            if (fix != Vector2.Zero)
                SetContentPosition(content.anchoredPosition + fix);
        }
        // Needed even when nothing moved, as a resized view or content changes the handle length.
        UpdateBars();
        // Read before the listeners run, so a move made by a listener is noticed on the next tick.
        // Several moves between two ticks raise one event.
        var now = content.anchoredPosition;
        if (_havePrevious && now != _previousPosition)
            onValueChanged.Invoke(normalizedPosition);
        _previousPosition = now;
        _havePrevious = true;
    }

    private void BindBars()
    {
        if (_boundHorizontal != horizontalScrollbar)
        {
            _boundHorizontal?.onValueChanged.RemoveListener(_onHorizontalBar);
            _boundHorizontal = horizontalScrollbar;
            _boundHorizontal?.onValueChanged.AddListener(_onHorizontalBar);
        }
        if (_boundVertical != verticalScrollbar)
        {
            _boundVertical?.onValueChanged.RemoveListener(_onVerticalBar);
            _boundVertical = verticalScrollbar;
            _boundVertical?.onValueChanged.AddListener(_onVerticalBar);
        }
    }

    private void UpdateBars()
    {
        if (horizontalScrollbar is null && verticalScrollbar is null)
            return;
        if (!GetBounds(out var view, out var raw))
            return;
        var b = VirtualBounds(view, raw);
        if (horizontalScrollbar is not null && horizontalScrollbar.IsAlive)
        {
            // A view of 100 over content of 200 gives a handle half the track long.
            horizontalScrollbar.size = b.width > 0f ? Mathf.Clamp01(view.width / b.width) : 1f;
            // Setting the value with notification would call SetNormalized through our own
            // listener and move the content again.
            horizontalScrollbar.SetValueWithoutNotify(GetNormalized(0));
        }
        if (verticalScrollbar is not null && verticalScrollbar.IsAlive)
        {
            verticalScrollbar.size = b.height > 0f ? Mathf.Clamp01(view.height / b.height) : 1f;
            verticalScrollbar.SetValueWithoutNotify(GetNormalized(1));
        }
    }

    private protected override bool WantsTick => true;

    private protected override void UiEnabled(EventSystem system)
    {
        BindBars();
        // A move made while disabled then neither raises onValueChanged nor counts as drag speed.
        _havePrevious = false;
    }

    private protected override void UiDisabled(EventSystem system)
    {
        _boundHorizontal?.onValueChanged.RemoveListener(_onHorizontalBar);
        _boundVertical?.onValueChanged.RemoveListener(_onVerticalBar);
        // Forgetting the bars makes BindBars attach the listeners again on the next enable.
        _boundHorizontal = null;
        _boundVertical = null;
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
