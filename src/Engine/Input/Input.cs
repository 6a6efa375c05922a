using System.Numerics;

namespace Furrow.Engine;

/// <summary>Phase of touch 0 (the pointer acting as a finger).</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch; on the desktop touch 0 is the primary mouse button.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>Input of the running engine for game code: keys, named axes, the pointer and touch 0.</summary>
public static class Input
{
    private static InputState S => Runtime.Require().Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool anyKeyDown => S.AnyKeyDown;

    public static float GetAxis(string name) => S.GetAxis(name);

    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);

    /// <summary>
    /// A named button: "Jump" (Space, gamepad A), "Cancel" (the back key), "Submit" (Return); true while held
    /// and on the frame of a press that was released before the frame (a tap).
    /// </summary>
    public static bool GetButton(string name) => name switch
    {
        "Jump" => S.GetKeyActive(KeyCode.Space) || S.GetKeyActive(KeyCode.JoystickButton0),
        "Cancel" => S.GetKeyActive(KeyCode.Escape) || S.GetKeyActive(KeyCode.JoystickButton1),
        "Submit" => S.GetKeyActive(KeyCode.Return) || S.GetKeyActive(KeyCode.KeypadEnter),
        _ => false,
    };

    public static bool GetButtonDown(string name) => name switch
    {
        "Jump" => S.GetKeyDown(KeyCode.Space) || S.GetKeyDown(KeyCode.JoystickButton0),
        "Cancel" => S.BackPressed,
        "Submit" => S.GetKeyDown(KeyCode.Return) || S.GetKeyDown(KeyCode.KeypadEnter),
        _ => false,
    };

    /// <summary>True on the frame the back action was pressed (Escape, gamepad B or Back).</summary>
    public static bool backPressed => S.BackPressed;

    public static Vector3 mousePosition => new(S.PointerPosition, 0f);

    public static float mouseScrollDelta => S.ScrollDelta;

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static int touchCount =>
        S.GetMouseButton(0) || S.GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        var phase = S.GetMouseButtonDown(0) ? TouchPhase.Began
            : S.GetMouseButtonUp(0) ? TouchPhase.Ended
            : S.PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, S.PointerPosition, S.PointerDelta, phase);
    }
}
