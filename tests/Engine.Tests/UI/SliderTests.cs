/*
 * Checks how a slider turns pointer positions into values and how code may set it. At converts a
 * fraction of the track into a screen point, and UiHost plays presses and moves there, one frame
 * each. A press on the bare track jumps to the pointer, whereas a press on the handle keeps the
 * value until the pointer moves. Either way the result stays between the slider's minimum and
 * maximum.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>
/// The built slider is 320 x 32 in the middle of a 1920 x 1080 screen; its handle slides over
/// 296 units from x = 812 to x = 1108.
/// </summary>
public class SliderTests
{
    private const float Left = 812f;
    private const float Track = 296f;
    private const float Y = 540f;

    /// <summary>
    /// The fraction is not clamped, so values below 0 or above 1 give points beyond the track's
    /// ends: At(1.4) is x = 1226.4.
    /// </summary>
    private static Vector2 At(float fraction) => new(Left + fraction * Track, Y);

    /// <summary>
    /// The value is min + fraction * (max - min), with the fraction mirrored for RightToLeft, so
    /// 0.25 reads as 0.75. Whole numbers round: 0.37 of 10 is 3.7 and gives 4, and 0.52 gives 5.
    /// Dragging to 1.4 or -0.5 leaves the track and stops at the maximum or minimum.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0f, 1f, false, 0.25f, 0.75f, 0.25f, 0.75f)]
    [InlineData(Slider.Direction.RightToLeft, 0f, 1f, false, 0.25f, 0.75f, 0.75f, 0.25f)]
    [InlineData(Slider.Direction.LeftToRight, -1f, 1f, false, 0.5f, 1.4f, 0f, 1f)]
    [InlineData(Slider.Direction.LeftToRight, 0f, 10f, true, 0.37f, 0.52f, 4f, 5f)]
    [InlineData(Slider.Direction.LeftToRight, 0f, 4f, false, 0.9f, -0.5f, 3.6f, 0f)]
    public void PressingTheTrackJumpsAndDraggingFollows(Slider.Direction direction, float min, float max, bool whole,
        float pressAt, float dragTo, float afterPress, float afterDrag)
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        // The slider starts at its minimum, so each press in the table has to change the value.
        var slider = Furrow.Engine.UI.CreateSlider(canvas.transform, "Slider", min, max, min);
        slider.direction = direction;
        slider.wholeNumbers = whole;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        ui.Host.Step();

        ui.Move(At(pressAt));
        ui.Press(At(pressAt));
        Assert.Equal(afterPress, slider.value, 3);
        // A halfway stop makes the drag arrive in two moves, as a real pointer would.
        ui.Move(At((pressAt + dragTo) / 2));
        ui.Move(At(dragTo));
        ui.Release(At(dragTo));
        Assert.Equal(afterDrag, slider.value, 3);
        // The last value reported to listeners must be the final one; indexing from the end also
        // fails if nothing was reported.
        Assert.Equal(afterDrag, changes[^1], 3);
    }

    [Fact]
    public void GrabbingTheHandleKeepsTheGripPointAndMovesTheHandle()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var slider = Furrow.Engine.UI.CreateSlider(canvas.transform, "Slider", 0f, 1f, 0.5f);
        ui.Host.Step();
        var handle = slider.handleRect!;
        Assert.Equal(Left + 0.5f * Track, handle.GetScreenRect().center.X, 2);

        var grip = handle.GetScreenRect().center + new Vector2(6, 0); // right of the handle's centre
        ui.Move(grip);
        ui.Press(grip);
        // Had the handle centred itself on the pointer, the value would already be 0.5 + 6/296 =
        // 0.52.
        Assert.Equal(0.5f, slider.value, 3);
        // A tenth of the track, 29.6 units, adds 0.1 to the value. The handle's centre ends at 0.6
        // of the track, still 6 units left of the pointer.
        ui.Move(grip + new Vector2(0.1f * Track, 0));
        ui.Release(grip + new Vector2(0.1f * Track, 0));
        Assert.Equal(0.6f, slider.value, 3);
        Assert.Equal(Left + 0.6f * Track, handle.GetScreenRect().center.X, 2);
        // The fill is stretched by its anchor, which follows the value's fraction of the range.
        Assert.Equal(0.6f, slider.fillRect!.anchorMax.X, 3);
    }

    [Fact]
    public void PressAndReleaseReachAnEventTriggerOnTheSliderAndTheValueClampsFromCode()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var slider = Furrow.Engine.UI.CreateSlider(canvas.transform, "Pedal", -1f, 4f, 0f);
        // The trigger shares the slider's object, so one press has to reach both: the events are
        // logged and the value still jumps to 4.
        var trigger = slider.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => seen.Add("down"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => seen.Add("up"));
        ui.Click(At(1f));
        Assert.Equal(new[] { "down", "up" }, seen);
        Assert.Equal(4f, slider.value);

        // Values from code are clamped into -1..4 on assignment, with no frame needed.
        slider.value = 9f;
        Assert.Equal(4f, slider.value);
        slider.value = -3f;
        Assert.Equal(-1f, slider.value);
        slider.interactable = false;
        // The middle of the track would mean -1 + 0.5 * 5 = 1.5, so an unchanged -1 shows that the
        // click was ignored.
        ui.Click(At(0.5f));
        Assert.Equal(-1f, slider.value);
    }
}
