using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The state of the pointer handed to UI event handlers. Positions are window pixels with the origin at
/// the bottom-left, y up. One instance per pointer lives across frames; handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Mouse button of the event.</summary>
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    /// <summary>0 for the mouse or the first touch.</summary>
    public int pointerId { get; internal set; }

    public InputButton button { get; internal set; }

    public Vector2 position { get; internal set; }

    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current (or last) press happened.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (y: notches, positive away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object that received the press (the handler of the down event, or of the click).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that was hit by the press, whether or not it handles anything.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events of the current press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The deepest object the pointer is over.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }

    /// <summary>What was under the pointer when it was pressed.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>Objects the pointer is over: the entered object and its ancestors.</summary>
    public List<GameObject> hovered { get; } = new();

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool dragging { get; internal set; }

    /// <summary>False once the press turned into a drag of another object: releasing will not click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>Whether the drag waits for the threshold; handlers of the potential drag may clear it.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession (double click = 2).</summary>
    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press, seconds.</summary>
    public float clickTime { get; set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() =>
        FormattableString.Invariant($"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"}{(dragging ? " dragging" : "")}");
}
