/*
 * Sends real mouse and key events to the window with xdotool and checks what the game sees of them
 * on the next frames. The mouse and D key tests use Prepare to add a Reader, aim the pointer and
 * drop what was logged so far, then send input and step the window by hand. Reader logs one string
 * for a frame with input and nothing for a quiet one, so a list of exactly one entry shows that
 * press and release shared a frame and did not repeat. The F11 test watches Screen.fullScreen
 * instead.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>Presses released before the window's next frame (xdotool sends both at once) still reach the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputTests
{
    private readonly WindowFixture _window;

    public QuickInputTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    private sealed class Reader : Behaviour
    {
        public readonly List<string> Frames = new();

        protected override void Update()
        {
            // The order of these checks fixes the order of words in the strings the tests expect.
            var seen = "";
            if (Input.GetMouseButtonDown(0))
                seen += " mouseDown";
            if (Input.GetMouseButtonUp(0))
                seen += " mouseUp";
            if (Input.GetKeyDown(KeyCode.D))
                seen += " dDown";
            if (Input.GetKeyUp(KeyCode.D))
                seen += " dUp";
            if (Input.GetAxisRaw("Horizontal") > 0f)
                seen += " right";
            if (seen.Length > 0)
                Frames.Add(seen.Trim());
        }
    }

    /// <summary>Points xdotool at this process's window and lets it settle; returns the reader of the frames.</summary>
    private Reader Prepare()
    {
        var reader = new GameObject("reader").AddComponent<Reader>();
        var window = Xdotool.Run("search", "--name", "Furrow tests").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // A click goes to wherever the pointer is, so it must be over the window before any test
        // sends one.
        Xdotool.Run("mousemove", "--window", window, "200", "200");
        for (var i = 0; i < 5; i++)
            _window.Window.Step();
        // The pointer's move and the settling frames may have logged input of their own.
        reader.Frames.Clear();
        return reader;
    }

    [XdotoolFact]
    public void AClickSentAtOnceIsPressedAndReleasedInOneFrameAndClicksTheButton()
    {
        var canvas = Engine.UI.CreateCanvas();
        var button = Engine.UI.CreateButton(canvas.transform, "whole", "whole window");
        var rect = button.GetComponent<RectTransform>()!;
        // Anchors at opposite corners with no extra size stretch the button over its whole parent,
        // so the click hits it wherever the pointer rests.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var reader = Prepare();

        // The window does not poll while xdotool runs: press and release land in one frame.
        Xdotool.Run("click", "1");
        _window.Window.Step();
        _window.Window.Step();
        Assert.Equal(new[] { "mouseDown mouseUp" }, reader.Frames);
        Assert.Equal(1, clicks);
    }

    [XdotoolFact]
    public void AKeyTapSentAtOnceIsPressedAndReleasedInOneFrameAndMovesItsAxis()
    {
        var reader = Prepare();
        Xdotool.Run("key", "d");
        _window.Window.Step();
        _window.Window.Step();
        // The axis must read positive in that same frame, although the key is already up again.
        Assert.Equal(new[] { "dDown dUp right" }, reader.Frames);
    }

    [XdotoolFact]
    public void AnF11TapSentAtOnceTogglesFullScreenAndASecondTapLeavesIt()
    {
        Prepare();
        var before = Screen.fullScreen;
        try
        {
            Xdotool.Run("key", "F11");
            for (var i = 0; i < 4; i++)
                _window.Window.Step();
            Assert.NotEqual(before, Screen.fullScreen);
            Xdotool.Run("key", "F11");
            for (var i = 0; i < 4; i++)
                _window.Window.Step();
            Assert.Equal(before, Screen.fullScreen);
        }
        finally
        {
            // Reached with the mode still changed when an assertion above fails between the two
            // taps; later tests share this window and would inherit full screen.
            if (Screen.fullScreen != before)
            {
                Screen.fullScreen = before;
                for (var i = 0; i < 4; i++)
                    _window.Window.Step();
            }
        }
    }
}
