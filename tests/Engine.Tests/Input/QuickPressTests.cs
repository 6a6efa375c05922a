/*
 * Injects a press and its release before the next frame and checks what that frame makes of them.
 * Small behaviours append one string per Update with what Input reports, and the tests that use
 * one compare its entire list, so a missing or surplus frame fails as well as a wrong value. Those
 * readers' lists are cleared just before the tap, so that only the frames after it are compared.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Tests.UI;

namespace Furrow.Engine.Tests.Input;

using Input = Furrow.Engine.Input;

/// <summary>
/// Presses released before the next frame (a fast touchpad tap, xdotool): the frame still sees the press
/// and the release, and the UI gets a whole click.
/// </summary>
public class QuickPressTests
{
    /// <summary>Records, every frame, what game code reads for one key.</summary>
    private sealed class KeyReader : Behaviour
    {
        public KeyCode Key;
        public readonly List<string> Frames = new();

        protected override void Update() =>
            Frames.Add($"down={Input.GetKeyDown(Key)} held={Input.GetKey(Key)} up={Input.GetKeyUp(Key)} " +
                       $"h={Input.GetAxisRaw("Horizontal")} v={Input.GetAxisRaw("Vertical")}");
    }

    private sealed class MouseReader : Behaviour
    {
        public readonly List<string> Frames = new();

        protected override void Update() =>
            Frames.Add($"down={Input.GetMouseButtonDown(0)} held={Input.GetMouseButton(0)} up={Input.GetMouseButtonUp(0)}");
    }

    [Fact]
    public void AClickPressedAndReleasedWithinOneFrameReachesTheUiAndTheMouseButtons()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var log = new List<string>();
        var button = Furrow.Engine.UI.CreateButton(canvas.transform, "OK", "ok");
        button.gameObject.AddComponent<PointerLog>().Events = log;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var mouse = new GameObject("mouse").AddComponent<MouseReader>();
        var at = UiHost.Centre(button);
        ui.Move(at);
        // Only the mouse reader is cleared; the pointer log is kept whole, so its expected events
        // begin with the enter.
        mouse.Frames.Clear();

        ui.Host.ClickWithinFrame(at);
        ui.Host.Step();

        Assert.Equal(new[] { "OK:enter", "OK:down", "OK:up", "OK:click" }, log);
        Assert.Equal(1, clicks);
        // Two entries, as the click helper runs a frame of its own before the Step. In the first,
        // down and up are both true while held is false: the button is already released when
        // Update reads it.
        Assert.Equal(new[] { "down=True held=False up=True", "down=False held=False up=False" }, mouse.Frames);
    }

    [Theory]
    [InlineData(KeyCode.D, "h=1 v=0")]
    [InlineData(KeyCode.LeftArrow, "h=-1 v=0")]
    [InlineData(KeyCode.W, "h=0 v=1")]
    [InlineData(KeyCode.DownArrow, "h=0 v=-1")]
    public void AKeyTappedBetweenTwoFramesIsPressedForOneFrameAndMovesItsAxis(KeyCode key, string axes)
    {
        using var host = new HeadlessHost();
        var reader = new GameObject("reader").AddComponent<KeyReader>();
        reader.Key = key;
        host.Step();
        reader.Frames.Clear();

        host.TapKeyWithinFrame(key);
        host.Step();

        Assert.Equal(new[]
        {
            "down=True held=False up=True " + axes,
            "down=False held=False up=False h=0 v=0",
        }, reader.Frames);
    }

    [Fact]
    public void AKeyTappedBetweenTwoFramesNudgesTheSmoothedAxis()
    {
        using var host = new HeadlessHost();
        host.Step();
        // No Step between the two calls, so press and release fall in the same frame; stepping
        // here would let the axis climb for longer than the one frame expected.
        host.PressKey(KeyCode.D);
        host.ReleaseKey(KeyCode.D);
        host.Step(0.02f);
        // One frame of 0.02 s at 3 units/s.
        Assert.Equal(0.06f, Input.GetAxis("Horizontal"), 3);
    }
}
