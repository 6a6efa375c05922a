using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The on-screen steering wheel: a wheel picture the player turns by dragging around its centre. It
/// turns up to <see cref="steeringWheelMaximumsteerAngle"/> either way, springs back to the centre when
/// let go, and writes its position (−1..1 in steps of 0.01) into its axis of the
/// <see cref="InputController"/> while it is held or springing back; at rest it leaves the axis to the
/// keyboard and the other sources. The centre is taken at every press, so it is right after the window
/// changed size.
/// </summary>
public class InputSteer : EventTrigger, IButtonAxis
{
    /// <summary>The axis written.</summary>
    public string _name = "Horizontal";

    /// <summary>Not used by the wheel (the axis follows the wheel's angle directly).</summary>
    public float _sensitivity = 1f;

    /// <summary>The wheel's angle, degrees, positive clockwise (to the right).</summary>
    public float steeringWheelAngle;

    /// <summary>The angle stays within ± this, degrees.</summary>
    public float steeringWheelMaximumsteerAngle = 270f;

    /// <summary>Spring-back speed once let go, degrees per second (full lock back to the centre in about a quarter second).</summary>
    public float steeringWheelResetPosSpeed = 1200f;

    /// <summary>Pointer positions this close to the centre (screen pixels) do not turn the wheel.</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;

    // The finger's bearing round the centre (see FingerAngle), last frame and this frame.
    private float steeringWheelTempAngle;
    private float steeringWheelNewAngle;
    private bool steeringWheelPressed;

    // Screen pixels, bottom-left origin.
    private Vector2 steeringWheelCenter;
    private Vector2 steeringWheelTouchPos;
    private RectTransform? steeringWheelRect;

    /// <summary>Not used by the wheel.</summary>
    public float _axisValue = 1f;

    // The angle the picture shows, so an unchanged wheel costs no transform write.
    private float _shownAngle;

    string IButtonAxis.name
    {
        get => _name;
        set => _name = value;
    }

    public float sensitivity
    {
        get => _sensitivity;
        set => _sensitivity = value;
    }

    public float axisValue
    {
        get => _axisValue;
        set => _axisValue = value;
    }

    /// <summary>A pointer holds the wheel.</summary>
    public bool isHeld => steeringWheelPressed;

    protected override void OnEnable() => InputController.Instance.Register(this);

    // A hidden wheel hears no release: let go, and show it straight when it comes back.
    protected override void OnDisable()
    {
        steeringWheelPressed = false;
        steeringWheelAngle = 0f;
        Turn();
    }

    protected override void Start()
    {
        steeringWheelRect = GetComponent<RectTransform>();
        AddListener(EventTriggerType.PointerDown, Press);
        AddListener(EventTriggerType.Drag, Drag);
        AddListener(EventTriggerType.EndDrag, Release);
        // A press without a drag ends with the pointer going up, not with an end of drag.
        AddListener(EventTriggerType.PointerUp, Release);
    }

    protected override void Update()
    {
        var moving = steeringWheelPressed || !Mathf.Approximately(steeringWheelAngle, 0f);
        SteeringWheelControlling();
        // At rest the wheel does not touch the axis, so the keys can steer while it is shown.
        if (moving)
            InputController.SetValue(_name, GetSteeringWheelInput());
    }

    /// <summary>The wheel's position on its axis: the angle over the maximum, rounded to 0.01 (halves to even).</summary>
    public float GetSteeringWheelInput()
    {
        if (steeringWheelMaximumsteerAngle <= 0f)
            return 0f;
        return Mathf.Round(steeringWheelAngle / steeringWheelMaximumsteerAngle * 100f) / 100f;
    }

    private void Press(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        eventData.Use();
        steeringWheelCenter = Centre();
        steeringWheelPressed = true;
        steeringWheelTouchPos = eventData.position;
        steeringWheelTempAngle = FingerAngle(steeringWheelTouchPos);
    }

    private void Drag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        eventData.Use();
        steeringWheelTouchPos = eventData.position;
    }

    private void Release(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            steeringWheelPressed = false;
    }

    private void SteeringWheelControlling()
    {
        if (steeringWheelPressed)
        {
            steeringWheelNewAngle = FingerAngle(steeringWheelTouchPos);
            if (Vector2.Distance(steeringWheelTouchPos, steeringWheelCenter) > steeringWheelCenterDeadZoneRadius)
            {
                // The shortest way round from last frame's bearing: a step across the top or the bottom of
                // the wheel counts like any other.
                steeringWheelAngle += Mathf.DeltaAngle(steeringWheelTempAngle, steeringWheelNewAngle);
                steeringWheelAngle = Math.Clamp(steeringWheelAngle, -steeringWheelMaximumsteerAngle, steeringWheelMaximumsteerAngle);
            }
            steeringWheelTempAngle = steeringWheelNewAngle;
        }
        else if (!Mathf.Approximately(steeringWheelAngle, 0f))
        {
            steeringWheelAngle = Mathf.MoveTowards(steeringWheelAngle, 0f, steeringWheelResetPosSpeed * Time.deltaTime);
        }
        else
        {
            steeringWheelAngle = 0f;
        }
        Turn();
    }

    /// <summary>Shows the angle: a positive one turns the picture clockwise.</summary>
    private void Turn()
    {
        if (steeringWheelAngle == _shownAngle)
            return;
        _shownAngle = steeringWheelAngle;
        transform.localEulerAngles = new Vector3(0f, 0f, -steeringWheelAngle);
    }

    /// <summary>The wheel's centre on the screen now (its pivot, which sits in the middle of the picture).</summary>
    private Vector2 Centre()
    {
        var rect = steeringWheelRect ??= GetComponent<RectTransform>();
        return rect is null ? Vector2.Zero : RectTransformUtility.LocalPointToScreenPoint(rect, Vector2.Zero);
    }

    /// <summary>The finger's bearing round the centre: degrees clockwise from the screen's up direction, −180..180.</summary>
    private float FingerAngle(Vector2 position)
    {
        var v = position - steeringWheelCenter;
        return v == Vector2.Zero ? 0f : MathF.Atan2(v.X, v.Y) * Mathf.Rad2Deg;
    }
}
