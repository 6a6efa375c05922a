/*
 * Tests a pair of sliders used as pedal and steering wheel: how they spring back, how their
 * positions become vertical, horizontal and brake readings, and how a writer passes those on to
 * the named axes. Most tests set slider values and call the pointer handlers directly, then let
 * the kit run frames, since the readings and the spring are updated as frames pass. A slider
 * starts to return after its first release and stops when it is grabbed again.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.controls;

public class HandlesControllerTests
{
    /// <summary>A pedal slider (-1..4 unless given) and a steering slider (-2..2) under one controller.</summary>
    private static HandlesController Sliders(float pedalMin = -1f)
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var pedal = Furrow.Engine.UI.CreateSlider(canvas, "Pedal", pedalMin, 4f);
        var steer = Furrow.Engine.UI.CreateSlider(canvas, "Steer", -2f, 2f);
        return canvas.gameObject.AddComponent<HandlesController>(h =>
        {
            h.RaceSlider = pedal;
            h.SteerSlider = steer;
        });
    }

    [Theory]
    [InlineData(3.6f, 2f, 4f)] // past the latch: full, and it stays there
    [InlineData(3.5f, 2f, 3.5f)] // exactly on the latch: left alone
    [InlineData(3.4f, 1f, 1.4f)] // below it: back towards 0 at 2 per second
    [InlineData(3.4f, 1.8f, 0f)]
    [InlineData(-1f, 0.3f, -0.4f)] // reverse springs back too
    [InlineData(-1f, 0.6f, 0f)]
    public void AReleasedPedalSpringsBackOrLatchesAtFull(float start, float seconds, float expected)
    {
        using var kit = new ControlsKit();
        var handles = Sliders();
        // The value is set before the press and stands in for the finger's position; the release
        // then decides between latching and springing back. From 3.4, one second at 2 per second
        // leaves 1.4.
        handles.RaceSlider!.value = start;
        handles.OnRacePointerDown();
        kit.Host.Step();
        handles.OnRacePointerUp();
        kit.Run(seconds);
        Assert.Equal(expected, handles.RaceSlider.value, 3);
    }

    /// <summary>
    /// Forward values are divided by 4, so 2 reads 0.5. Backward values count in full but stop at
    /// -1, so -0.5 stays -0.5 and -2 reads -1. The brake is on just at exactly 0.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 0f)]
    [InlineData(2f, 0.5f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-0.5f, -0.5f, 0f)]
    [InlineData(-2f, -1f, 0f)]
    public void ThePedalReadsAQuarterPerUnitForwardFullUnitsBackAndBrakesAtRest(float pedal, float vertical, float brake)
    {
        using var kit = new ControlsKit();
        // The usual minimum of -1 would not let the slider hold -2, the value that shows the
        // reading being limited.
        var handles = Sliders(pedalMin: -2f);
        handles.RaceSlider!.value = pedal;
        kit.Host.Step();
        Assert.Equal(vertical, handles.Vertical, 5);
        Assert.Equal(brake, handles.Brake);
    }

    /// <summary>
    /// The slider runs from -2 to 2 but the reading stops at plus or minus 1, so its outer halves
    /// give full lock.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1.5f, -1f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void SteeringReadsTheSliderWithinPlusMinusOne(float steer, float horizontal)
    {
        using var kit = new ControlsKit();
        var handles = Sliders();
        handles.SteerSlider!.value = steer;
        kit.Host.Step();
        Assert.Equal(horizontal, handles.Horizontal, 5);
    }

    [Fact]
    public void NothingSpringsBackBeforeItsFirstReleaseOrWhileHeld()
    {
        using var kit = new ControlsKit();
        var handles = Sliders();
        handles.RaceSlider!.value = 2f;
        handles.SteerSlider!.value = 1f;
        kit.Run(1f);
        Assert.Equal(2f, handles.RaceSlider.value);
        Assert.Equal(1f, handles.SteerSlider.value);

        handles.OnSteerPointerUp();
        kit.Run(0.2f);
        // 1 - 2 * 0.2 = 0.6.
        Assert.Equal(0.6f, handles.SteerSlider.value, 3);
        handles.OnSteerPointerDown(); // grabbed again: stays where the finger holds it
        kit.Run(0.5f);
        Assert.Equal(0.6f, handles.SteerSlider.value, 3);
        Assert.Equal(0.6f, handles.Horizontal, 3);
        handles.OnSteerPointerUp();
        // From 0.6 the way back takes 0.3 s, so 0.4 s is enough to come to rest at exactly 0.
        kit.Run(0.4f);
        Assert.Equal(0f, handles.SteerSlider.value);
        Assert.Equal(0f, handles.Horizontal);
        // The pedal was never released, so releasing the steering slider must not have moved it.
        Assert.Equal(2f, handles.RaceSlider.value);
    }

    /// <summary>
    /// The expected widths follow 10 + 114 per active group: 10 for none, 352 for three, 580 for
    /// five.
    /// </summary>
    [Theory]
    [InlineData(3, 352f)]
    [InlineData(0, 10f)]
    [InlineData(5, 580f)]
    public void TheRowBackgroundIsAsWideAsTheGroupsShown(int shown, float width)
    {
        using var kit = new ControlsKit();
        var handles = Sliders();
        var row = Furrow.Engine.UI.CreateElement("Row", handles);
        // The starting width of 50 has to be replaced, while the height of 120 must survive.
        row.sizeDelta = new Vector2(50f, 120f);
        var groups = Enumerable.Range(0, 5).Select(i => Furrow.Engine.UI.CreateElement("Group " + i, row).gameObject).ToArray();
        for (var i = 0; i < groups.Length; i++)
            groups[i].SetActive(i < shown);
        handles.backGroud = row;
        handles.contents = groups;
        kit.Host.Step();
        Assert.Equal(width, row.rect.width, 3);
        Assert.Equal(120f, row.rect.height);
    }

    [Fact]
    public void TheAxisWriterFeedsTheSlidersIntoTheNamedAxesAndLeavesThemToTheKeysAtRest()
    {
        using var kit = new ControlsKit();
        var handles = Sliders();
        // The slider writer and the keyboard reader serve the same axes here, so the test also
        // shows which of them has control.
        handles.gameObject.AddComponent<HandlesAxisWriter>();
        new GameObject("Keys").AddComponent<KeyboardAxisInput>();
        var (vehicle, _) = FakeVehicle.WithInput();
        handles.RaceSlider!.value = 2f;
        handles.SteerSlider!.value = -0.5f;
        kit.Run(0.1f);
        // Pedal 2 reads 2 / 4 = 0.5, and the vehicle must receive the same value as the axis.
        Assert.Equal(0.5f, ControlsKit.Axis("Vertical"));
        Assert.Equal(-0.5f, ControlsKit.Axis("Horizontal"));
        Assert.Equal(0.5f, vehicle.throttleInput);
        Assert.Equal(-0.5f, vehicle.steerInput);

        handles.OnRacePointerUp();
        handles.OnSteerPointerUp();
        // The pedal needs 1 s to fall from 2 to 0 and the steering 0.25 s, so both are at rest
        // before the key is pressed.
        kit.Run(1.2f);
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));
        Assert.Equal(0f, ControlsKit.Axis("Horizontal"));

        kit.Host.PressKey(KeyCode.W); // sliders at rest: the keys drive
        kit.Run(1f);
        Assert.Equal(1f, ControlsKit.Axis("Vertical"));
        Assert.Equal(1f, vehicle.throttleInput);
    }
}
