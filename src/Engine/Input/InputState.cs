using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Input of one runtime. The host reports raw changes between frames (<see cref="SetKey"/>,
/// <see cref="SetPointer"/>, <see cref="SetGamepadAxis"/>); <see cref="BeginFrame"/> turns them into
/// held / pressed-this-frame / released-this-frame states and the named axes.
/// Pointer positions are window pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.JoystickButton9 + 1;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly List<(KeyCode Key, bool Down)> _queued = new();
    private readonly Dictionary<string, float> _smoothed = new();
    private readonly Dictionary<string, float> _forced = new();
    private readonly Dictionary<string, float> _gamepadAxes = new();
    private Vector2 _pointer;
    private Vector2 _queuedPointer;
    private Vector2 _previousPointer;
    private float _queuedScroll;

    /// <summary>Pointer position this frame (pixels, bottom-left origin).</summary>
    public Vector2 PointerPosition => _pointer;

    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>Whether a pointer device is present (false hides touch 0 when the mouse is up).</summary>
    public bool HasPointer { get; set; } = true;

    /// <summary>Seconds of the last frame, for axis smoothing.</summary>
    private float _frameDelta;

    // ---- written by the host ----

    public void SetKey(KeyCode key, bool down) => _queued.Add((key, down));

    public void SetPointer(Vector2 position) => _queuedPointer = position;

    public void AddScroll(float delta) => _queuedScroll += delta;

    /// <summary>A raw gamepad axis such as "LeftStickX", "LeftStickY", "LeftTrigger", "RightTrigger" (-1..1).</summary>
    public void SetGamepadAxis(string name, float value) => _gamepadAxes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Forces a named axis to a value until cleared (tests and scripted drivers).</summary>
    public void ForceAxis(string name, float value) => _forced[name] = value;

    public void ClearForcedAxis(string name) => _forced.Remove(name);

    public void ClearForcedAxes() => _forced.Clear();

    // ---- frame ----

    internal void BeginFrame(float realDelta)
    {
        _frameDelta = realDelta;
        Array.Clear(_down);
        Array.Clear(_up);
        foreach (var (key, isDown) in _queued)
        {
            var i = (int)key;
            if ((uint)i >= KeyCount)
                continue;
            if (isDown && !_held[i])
                _down[i] = true;
            if (!isDown && _held[i])
                _up[i] = true;
            _held[i] = isDown;
        }
        _queued.Clear();
        _previousPointer = _pointer;
        _pointer = _queuedPointer;
        PointerDelta = _pointer - _previousPointer;
        ScrollDelta = _queuedScroll;
        _queuedScroll = 0f;
        UpdateSmoothedAxes();
    }

    // ---- reading ----

    public bool GetKey(KeyCode key) => (uint)key < KeyCount && _held[(int)key];

    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCount && _down[(int)key];

    /// <summary>
    /// Held now or pressed this frame: a key pressed and released between two frames (a quick tap) is
    /// not held, but the axes and buttons still see it for that one frame.
    /// </summary>
    public bool GetKeyActive(KeyCode key) => (uint)key < KeyCount && (_held[(int)key] || _down[(int)key]);

    public bool GetKeyUp(KeyCode key) => (uint)key < KeyCount && _up[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in _down)
            {
                if (d)
                    return true;
            }
            return false;
        }
    }

    private static readonly string[] StandardAxes = { "Horizontal", "Vertical", "Jump" };

    /// <summary>The unsmoothed value of a named axis, -1..1.</summary>
    public float GetAxisRaw(string name)
    {
        if (_forced.TryGetValue(name, out var forced))
            return forced;
        switch (name)
        {
            case "Horizontal":
                return Combine(Keys(KeyCode.A, KeyCode.LeftArrow, KeyCode.D, KeyCode.RightArrow), Pad("LeftStickX"));
            case "Vertical":
                return Combine(Keys(KeyCode.S, KeyCode.DownArrow, KeyCode.W, KeyCode.UpArrow),
                    Pad("LeftStickY") + Pad("RightTrigger") - Pad("LeftTrigger"));
            case "Jump":
                return GetKeyActive(KeyCode.Space) || GetKeyActive(KeyCode.JoystickButton0) ? 1f : 0f;
            case "Mouse X":
                return PointerDelta.X * 0.1f;
            case "Mouse Y":
                return PointerDelta.Y * 0.1f;
            case "Mouse ScrollWheel":
                return ScrollDelta * 0.1f;
            default:
                return Pad(name);
        }
    }

    /// <summary>A named axis with keyboard smoothing (keys ramp at 3 units/s, snap back through zero).</summary>
    public float GetAxis(string name)
    {
        if (_forced.TryGetValue(name, out var forced))
            return forced;
        return _smoothed.TryGetValue(name, out var v) ? v : GetAxisRaw(name);
    }

    private void UpdateSmoothedAxes()
    {
        foreach (var axis in StandardAxes)
        {
            var target = GetAxisRaw(axis);
            _smoothed.TryGetValue(axis, out var current);
            if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f)
                current = 0f; // reversing snaps through zero
            var rate = 3f * _frameDelta;
            current = target == 0f ? Mathf.MoveTowards(current, 0f, rate) : Mathf.MoveTowards(current, target, rate);
            _smoothed[axis] = current;
        }
    }

    private float Keys(KeyCode negA, KeyCode negB, KeyCode posA, KeyCode posB)
    {
        var v = 0f;
        if (GetKeyActive(negA) || GetKeyActive(negB))
            v -= 1f;
        if (GetKeyActive(posA) || GetKeyActive(posB))
            v += 1f;
        return v;
    }

    private float Pad(string name) => _gamepadAxes.TryGetValue(name, out var v) ? v : 0f;

    private static float Combine(float keys, float pad)
    {
        var v = MathF.Abs(keys) >= MathF.Abs(pad) ? keys : pad;
        return Math.Clamp(v, -1f, 1f);
    }

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };

    /// <summary>The back action: Escape on a keyboard, B or Back on a gamepad.</summary>
    public bool BackPressed => GetKeyDown(KeyCode.Escape) || GetKeyDown(KeyCode.JoystickButton1) || GetKeyDown(KeyCode.JoystickButton6);
}
