namespace Furrow.Game.Tests.controls;

/// <summary>
/// Every press and release of a control ramps its axis: the ramps of an axis are run again at each press, so
/// driving on the keys or the pedals makes no garbage, however the presses come.
/// </summary>
public class RampAllocationTests
{
    [Theory]
    // Frames held, then frames let go (1/60 s each), at a ramp of 2 axis units per second.
    [InlineData(60, 60)] // held to the target and let back to 0
    [InlineData(10, 5)] // tapped: released on the way up, pressed again on the way down
    [InlineData(1, 1)] // a press and a release a frame apart
    public void PressesAndReleasesAfterTheFirstAllocateNothing(int held, int released)
    {
        using var kit = new ControlsKit();
        var source = new Source("Vertical", 1f, 2f);
        var controller = ControlsKit.Controller;
        controller.Register(source);
        void Press()
        {
            controller.OnPointerDown(source);
            for (var i = 0; i < held; i++)
                kit.Host.Step();
            controller.OnPointerUp(source);
            for (var i = 0; i < released; i++)
                kit.Host.Step();
        }
        Press();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 10; n++)
            Press();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"ten presses allocated {bytes} B");
        kit.Run(1f);
        Assert.Equal(0f, ControlsKit.Axis("Vertical"));
    }
}
