using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A handle of relative length <see cref="size"/> moving along a track; <see cref="value"/> is its
/// position, 0..1. A scroll view keeps its bars in step with its content; pressing the track beside the
/// handle moves it by one handle length towards the pointer.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private Vector2 _offset;
    private bool _grabbed;

    /// <summary>The handle; its parent's rect is the track.</summary>
    public RectTransform? handleRect;

    public Direction direction = Direction.LeftToRight;

    public EngineEvent<float> onValueChanged = new();

    public float value
    {
        get => Snap(_value);
        set => Set(value, true);
    }

    /// <summary>Length of the handle as a fraction of the track, 0..1.</summary>
    public float size
    {
        get => _size;
        set
        {
            _size = float.IsFinite(value) ? Mathf.Clamp01(value) : _size;
            UpdateVisuals();
        }
    }

    /// <summary>Positions the value snaps to (0 or 1 = free).</summary>
    public int numberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            Set(_value, true);
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Snap(float v)
    {
        v = float.IsFinite(v) ? Mathf.Clamp01(v) : 0f;
        if (_numberOfSteps > 1)
            v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        return v;
    }

    private void Set(float input, bool notify)
    {
        var v = Snap(input);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (handleRect is null || !handleRect.IsAlive)
            return;
        var movement = value * (1f - _size);
        float lo, hi;
        if (Reversed)
        {
            lo = 1f - movement - _size;
            hi = 1f - movement;
        }
        else
        {
            lo = movement;
            hi = movement + _size;
        }
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0)
        {
            min.X = lo;
            max.X = hi;
        }
        else
        {
            min.Y = lo;
            max.Y = hi;
        }
        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }

    private RectTransform? Track => handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>();

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayRespond(eventData))
            return;
        base.OnPointerDown(eventData);
        _grabbed = Grab(eventData.position);
        if (!_grabbed)
            Page(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayRespond(eventData))
            return;
        // The grip is where the press was, so the movement up to the start of the drag is not lost.
        _grabbed = Grab(eventData.pressPosition);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayRespond(eventData) || !_grabbed)
            return;
        var track = Track;
        if (track is null || handleRect is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, out var local))
            return;
        var tr = track.rect;
        var centreFromCorner = local - _offset - tr.position;
        var corner = centreFromCorner - (handleRect.rect.size - handleRect.sizeDelta) * 0.5f;
        var length = Axis == 0 ? tr.width : tr.height;
        var remaining = length * (1f - _size);
        if (remaining <= 0f)
            return;
        var along = (Axis == 0 ? corner.X : corner.Y) / remaining;
        value = Reversed ? 1f - along : along;
    }

    /// <summary>Takes hold of the handle when the pointer is on it, remembering the grip point.</summary>
    private bool Grab(Vector2 screenPoint)
    {
        _offset = Vector2.Zero;
        if (handleRect is null || !handleRect.IsAlive || !RectTransformUtility.RectangleContainsScreenPoint(handleRect, screenPoint))
            return false;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, screenPoint, out var local))
            _offset = local - handleRect.rect.center;
        return true;
    }

    /// <summary>One handle length towards the pointer, for a press on the track.</summary>
    private void Page(PointerEventData eventData)
    {
        if (handleRect is null || !handleRect.IsAlive)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, out var local))
            return;
        var along = Axis == 0 ? local.X - handleRect.rect.center.X : local.Y - handleRect.rect.center.Y;
        var towardsEnd = along > 0f != Reversed;
        var step = _size > 0f && _size < 1f ? _size : 0.1f;
        value = Mathf.Clamp01(value + (towardsEnd ? step : -step));
    }

    private protected override void UiEnabled(EventSystem system)
    {
        base.UiEnabled(system);
        UpdateVisuals();
    }

    internal override void UiTick(float unscaledDelta)
    {
        base.UiTick(unscaledDelta);
        UpdateVisuals();
    }
}
