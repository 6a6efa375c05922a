/*
 * Turns pointer positions on a track into a clamped number, and shows that number by moving the
 * anchors of two optional rectangles. A press or drag runs through UpdateDrag to normalizedValue,
 * then value, then Set, which stores the result, refreshes the visuals and raises the event. The
 * limits and the rounding switch go through Set too, so changing them can change the value and
 * notify listeners. The inherited Selectable code supplies the hover and press state, tint and
 * scale, so the overrides here call their base versions first.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by dragging a handle along a
/// track. Pressing on the track jumps the value there; pressing on the handle keeps the grip point, so
/// the handle does not jump. The fill stretches from the start to the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    /// <summary>
    /// Grip point relative to the handle's centre, set on press and subtracted during the drag that
    /// follows; zero after a press on the track.
    /// </summary>
    private Vector2 _offset;

    /// <summary>The stretched fill (anchored from the start edge to the value).</summary>
    public RectTransform? fillRect;

    /// <summary>The handle; its parent's rect is the track the pointer is measured against.</summary>
    public RectTransform? handleRect;

    public Direction direction = Direction.LeftToRight;

    public EngineEvent<float> onValueChanged = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    public float value
    {
        get => Clamp(_value);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the position is reported as 0.
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    /// <summary>
    /// Clamps, rounds and moves the visuals just as the value setter does, but raises no event.
    /// </summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>
    /// Accepts limits in either order by sorting them first, since Math.Clamp throws when the lower
    /// bound exceeds the upper. NaN and infinities become the lower limit. Rounding sends halves to
    /// the even number: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private float Clamp(float input)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(float.IsFinite(input) ? input : lo, lo, hi);
        if (_wholeNumbers)
            v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        if (_value == v)
        {
            // An unchanged value may still sit elsewhere on the track after a limit moved: 5 is
            // halfway in 0..10 but a quarter of the way in 0..20.
            UpdateVisuals();
            return;
        }
        // Stored before the event, so a listener reads the new value, and one that assigns the
        // same value again stops at the equality check.
        _value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    /// <summary>Places the fill and handle for the current value.</summary>
    private void UpdateVisuals()
    {
        var axis = Axis;
        var n = normalizedValue;
        if (fillRect is not null && fillRect.IsAlive)
        {
            var fillImage = fillRect.gameObject.GetComponent<Image>();
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (fillImage is not null && fillImage.type == Image.Type.Filled)
            {
                // A Filled image shows the amount itself, so its rectangle keeps spanning the
                // whole parent.
                fillImage.fillAmount = n;
            }
            else if (Reversed)
            {
                // Grows from the far edge: at 0.25 the anchors span 0.75 to 1.
                Set(ref min, axis, 1f - n);
            }
            else
            {
                Set(ref max, axis, n);
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at this point along the axis and stay stretched from 0 to 1 across
            // it.
            var at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
            v.X = x;
        else
            v.Y = x;
    }

    private RectTransform? ClickRect =>
        handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>()
        ?? fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>();

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayRespond(eventData))
            return;
        base.OnPointerDown(eventData);
        // Cleared first so that a grip from an earlier press cannot shift a jump on the track.
        _offset = Vector2.Zero;
        if (handleRect is not null && handleRect.IsAlive && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position))
        {
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, out var local))
                _offset = local - handleRect.rect.center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayRespond(eventData))
            return;
        UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold, small movements drag the handle at once.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = ClickRect;
        if (track is null)
            return;
        var r = track.rect;
        var length = Axis == 0 ? r.width : r.height;
        if (length <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, out var local))
            return;
        // Measures from the track's lower-left corner. With a track from -100 to 100, a pointer at
        // 0 and a grip of 10, this gives (100 - 10) / 200 = 0.45, or 0.55 when reversed.
        local -= r.position;
        var along = (Axis == 0 ? local.X - _offset.X : local.Y - _offset.Y) / length;
        var t = Mathf.Clamp01(along);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private protected override void UiEnabled(EventSystem system)
    {
        base.UiEnabled(system);
        // Written directly rather than through Set, so enabling the control raises no event.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    internal override void UiTick(float unscaledDelta)
    {
        base.UiTick(unscaledDelta);
        // Repeated on each tick because direction, fillRect and handleRect are plain fields, whose
        // changes trigger no update of their own.
        UpdateVisuals();
    }
}
