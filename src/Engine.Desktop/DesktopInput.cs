using System.Numerics;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse and gamepads once per frame and reports the changes to the engine's
/// <see cref="InputState"/>: keys and buttons as presses and releases, the pointer in pixels from the
/// bottom-left, the wheel, and the first connected gamepad's sticks (up positive), triggers (0..1) and
/// buttons (A = JoystickButton0, B = 1, X = 2, Y = 3, LB = 4, RB = 5, Back = 6, Start = 7, sticks = 8, 9).
/// </summary>
internal sealed class DesktopInput : IHostInput
{
    private const float StickDeadZone = 0.15f;

    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys =
    {
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Zero, KeyCode.Alpha0), (KeyboardKey.One, KeyCode.Alpha1), (KeyboardKey.Two, KeyCode.Alpha2),
        (KeyboardKey.Three, KeyCode.Alpha3), (KeyboardKey.Four, KeyCode.Alpha4), (KeyboardKey.Five, KeyCode.Alpha5),
        (KeyboardKey.Six, KeyCode.Alpha6), (KeyboardKey.Seven, KeyCode.Alpha7), (KeyboardKey.Eight, KeyCode.Alpha8),
        (KeyboardKey.Nine, KeyCode.Alpha9),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.B, KeyCode.B), (KeyboardKey.C, KeyCode.C), (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.E, KeyCode.E), (KeyboardKey.F, KeyCode.F), (KeyboardKey.G, KeyCode.G), (KeyboardKey.H, KeyCode.H),
        (KeyboardKey.I, KeyCode.I), (KeyboardKey.J, KeyCode.J), (KeyboardKey.K, KeyCode.K), (KeyboardKey.L, KeyCode.L),
        (KeyboardKey.M, KeyCode.M), (KeyboardKey.N, KeyCode.N), (KeyboardKey.O, KeyCode.O), (KeyboardKey.P, KeyCode.P),
        (KeyboardKey.Q, KeyCode.Q), (KeyboardKey.R, KeyCode.R), (KeyboardKey.S, KeyCode.S), (KeyboardKey.T, KeyCode.T),
        (KeyboardKey.U, KeyCode.U), (KeyboardKey.V, KeyCode.V), (KeyboardKey.W, KeyCode.W), (KeyboardKey.X, KeyCode.X),
        (KeyboardKey.Y, KeyCode.Y), (KeyboardKey.Z, KeyCode.Z),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F4, KeyCode.F4),
        (KeyboardKey.F5, KeyCode.F5), (KeyboardKey.F6, KeyCode.F6), (KeyboardKey.F7, KeyCode.F7), (KeyboardKey.F8, KeyCode.F8),
        (KeyboardKey.F9, KeyCode.F9), (KeyboardKey.F10, KeyCode.F10), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
        (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
        (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
        (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
        (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
        (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
    };

    private static readonly (MouseButton Raylib, KeyCode Engine)[] MouseButtons =
    {
        (MouseButton.Left, KeyCode.Mouse0), (MouseButton.Right, KeyCode.Mouse1), (MouseButton.Middle, KeyCode.Mouse2),
    };

    private static readonly (GamepadButton Raylib, KeyCode Engine)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.JoystickButton0), (GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickButton2), (GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickButton4), (GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (GamepadButton.MiddleLeft, KeyCode.JoystickButton6), (GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (GamepadButton.LeftThumb, KeyCode.JoystickButton8), (GamepadButton.RightThumb, KeyCode.JoystickButton9),
    };

    private readonly bool[] _held = new bool[(int)KeyCode.JoystickButton9 + 1];
    private int _pad = -1;
    private readonly bool[] _triggerSeen = new bool[2];

    /// <summary>Keys raylib queued as pressed during its last event poll, by raylib key number.</summary>
    private readonly bool[] _pressedThisFrame = new bool[512];

    private X11ButtonWatch? _buttons;
    private bool _buttonsTried;

    /// <summary>The gamepad in use (-1 when none is connected).</summary>
    public int Gamepad => _pad;

    /// <summary>
    /// Reports this frame's input to <paramref name="input"/>; call after raylib polled events. Raylib's
    /// key and button states are those at the end of its poll, so a press released within the same frame
    /// (a quick tap, xdotool) shows only in its queue of pressed keys (and, for mouse buttons, in the X
    /// server's own count): such a press is reported as a press followed by a release, which the engine
    /// turns into one frame with the key both pressed and released.
    /// </summary>
    /// <summary>Whether <paramref name="key"/> went down since the last poll, however briefly (valid after <see cref="Poll"/>).</summary>
    public bool WasPressed(KeyboardKey key) =>
        Raylib.IsKeyPressed(key) || ((uint)key < (uint)_pressedThisFrame.Length && _pressedThisFrame[(int)key]);

    public void Poll(InputState input) => Poll(input, Raylib.GetScreenHeight());

    /// <summary>F11, or Alt+Enter, went down during the last poll (read from its queue, so a quick tap still counts).</summary>
    public bool FullScreenToggleAsked =>
        WasPressed(KeyboardKey.F11)
        || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && WasPressed(KeyboardKey.Enter));

    public void Poll(InputState input, int screenHeight)
    {
        Array.Clear(_pressedThisFrame);
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            if ((uint)k < (uint)_pressedThisFrame.Length)
                _pressedThisFrame[k] = true;
        }
        foreach (var (key, code) in Keys)
        {
            var pressed = (uint)key < (uint)_pressedThisFrame.Length && _pressedThisFrame[(int)key];
            // A key queued as pressed that is up now, or down again, was released in between.
            Report(input, code, Raylib.IsKeyDown(key), pressed ? 1 : 0, pressed ? 1 : 0);
        }

        if (!_buttonsTried)
        {
            _buttonsTried = true;
            _buttons = X11ButtonWatch.TryOpen();
        }
        _buttons?.Drain();
        // The X server counts clicks anywhere on the screen: only those over this window, while it has the focus.
        var ours = _buttons is not null && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (var i = 0; i < MouseButtons.Length; i++)
        {
            var (button, code) = MouseButtons[i];
            var presses = ours ? _buttons!.Presses(i) : 0;
            var releases = ours ? _buttons!.Releases(i) : 0;
            Report(input, code, Raylib.IsMouseButtonDown(button), presses, releases);
        }
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(new Vector2(mouse.X, screenHeight - mouse.Y));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            input.AddScroll(wheel);
        PollGamepad(input);
    }

    private void PollGamepad(InputState input)
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            var found = -1;
            for (var i = 0; i < 4 && found < 0; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                    found = i;
            }
            if (found != _pad)
            {
                if (found >= 0)
                    Debug.Log($"gamepad connected: {Raylib.GetGamepadName_(found)}");
                else if (_pad >= 0)
                    Debug.Log("gamepad disconnected");
                ClearGamepad(input);
                _pad = found;
                _triggerSeen[0] = _triggerSeen[1] = false;
            }
            if (_pad < 0)
                return;
        }
        var lx = Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX);
        var ly = Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY);
        var rx = Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightX);
        var ry = Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightY);
        var (dlx, dly) = DeadZone(lx, -ly);
        var (drx, dry) = DeadZone(rx, -ry);
        input.SetGamepadAxis("LeftStickX", dlx);
        input.SetGamepadAxis("LeftStickY", dly);
        input.SetGamepadAxis("RightStickX", drx);
        input.SetGamepadAxis("RightStickY", dry);
        input.SetGamepadAxis("LeftTrigger", Trigger(0, Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftTrigger)));
        input.SetGamepadAxis("RightTrigger", Trigger(1, Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightTrigger)));
        foreach (var (button, code) in PadButtons)
            Report(input, code, Raylib.IsGamepadButtonDown(_pad, button));
    }

    /// <summary>Raylib reports triggers as −1 (released) .. 1, but 0 until first touched on some drivers.</summary>
    private float Trigger(int index, float raw)
    {
        if (raw != 0f)
            _triggerSeen[index] = true;
        return _triggerSeen[index] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    /// <summary>A radial dead zone, rescaled so output still spans 0..1 outside it.</summary>
    internal static (float X, float Y) DeadZone(float x, float y)
    {
        var len = MathF.Sqrt(x * x + y * y);
        if (len < StickDeadZone)
            return (0f, 0f);
        var scale = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) / len;
        return (x * scale, y * scale);
    }

    private void ClearGamepad(InputState input)
    {
        foreach (var axis in new[] { "LeftStickX", "LeftStickY", "RightStickX", "RightStickY", "LeftTrigger", "RightTrigger" })
            input.SetGamepadAxis(axis, 0f);
        foreach (var (_, code) in PadButtons)
            Report(input, code, false);
    }

    private void Report(InputState input, KeyCode code, bool down)
    {
        ref var held = ref _held[(int)code];
        if (held == down)
            return;
        held = down;
        input.SetKey(code, down);
    }

    /// <summary>
    /// Reports a key or button from its state now and the presses and releases that happened since the last
    /// poll, so that a press and release in between are not lost.
    /// </summary>
    private void Report(InputState input, KeyCode code, bool down, int presses, int releases)
    {
        var held = _held[(int)code];
        if (!held && !down && presses > 0 && releases > 0)
        {
            // Pressed and released again since the last frame.
            input.SetKey(code, true);
            input.SetKey(code, false);
            return;
        }
        if (held && down && presses > 0 && releases > 0)
        {
            // Released and pressed again since the last frame.
            input.SetKey(code, false);
            input.SetKey(code, true);
            return;
        }
        Report(input, code, down);
    }
}
