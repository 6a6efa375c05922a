using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// An on-screen axis button: while pressed it ramps its axis towards <see cref="_axisValue"/>, released it
/// ramps the axis back to 0. It registers its axis each time it is enabled (which resets the axis).
/// </summary>
public class CustomButton : Button, IButtonAxis
{
    /// <summary>The axis fed.</summary>
    public string _name = "Horizontal";

    /// <summary>Target while held: 1 for accelerate or steer right, -1 for reverse or steer left.</summary>
    public float _axisValue = 1f;

    /// <summary>Ramp speed, axis units per second (3: full lock in a third of a second).</summary>
    public float _sensitivity = 3f;

    private bool _held;

    // Explicit, so that the object's own name stays what Component.name says.
    string IButtonAxis.name
    {
        get => _name;
        set => _name = value;
    }

    public float axisValue
    {
        get => _axisValue;
        set => _axisValue = value;
    }

    public float sensitivity
    {
        get => _sensitivity;
        set => _sensitivity = value;
    }

    /// <summary>Pressed and not yet released.</summary>
    public bool isHeld => _held;

    protected override void OnEnable() => InputController.Instance.Register(this);

    // A button hidden while pressed never hears its release: let go of the axis here.
    protected override void OnDisable() => Release();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayRespond(eventData))
            return;
        _held = true;
        InputController.Instance.OnPointerDown(this);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.button == PointerEventData.InputButton.Left)
            Release();
    }

    private void Release()
    {
        if (!_held)
            return;
        _held = false;
        if (Alive(InputController.instance))
            InputController.instance!.OnPointerUp(this);
    }
}
