/*
 * Checks what the HUD reports about the active machine: the task button, the horn and lift
 * captions, and the speed with its reverse sign. Each test builds its own HudFixture, acts through
 * a key tap, the game manager or a replaced vehicle, and then reads the texts and colours. Where
 * state is changed directly, a host step comes before the HUD text is read, so that the display
 * can catch up.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.controls;

namespace Furrow.Game.Tests.hud;

public class MachineStatusTests
{
    private static Text TaskState(HudFixture hud) => hud.Find("TaskButton/State").GetComponent<Text>()!;

    [Fact]
    public void TheTaskButtonIsLitAndSaysWorkingWhileTheHarvesterWorks()
    {
        using var hud = new HudFixture();
        var image = hud.Find("TaskButton").GetComponent<Image>()!;
        Assert.Equal("STOPPED", TaskState(hud).text);
        // The stopped colour is taken before the first tap, because both the brightness comparison
        // and the return to rest are measured against it.
        var dim = image.color;

        hud.Tap(KeyBindings.Get(PlayerAction.Work));
        Assert.True(hud.Gm.IsWorkOn);
        Assert.Equal("WORKING", TaskState(hud).text);
        Assert.Equal(hud.Status.workingColor, image.color);
        Assert.True(Luminance(image.color) > Luminance(dim) + 0.15f, "lit is clearly brighter than stopped");

        hud.Gm.StartStopMachine(); // the on-screen button does the same
        hud.Host.Step();
        Assert.Equal("STOPPED", TaskState(hud).text);
        Assert.Equal(dim, image.color);
    }

    [Fact]
    public void WithATractorTheButtonFollowsWhatTheHitchedImplementsToggleSaysAndANewImplementStartsStopped()
    {
        using var hud = new HudFixture(level: 2);
        var tractor = hud.Gm.ActivePlayer!.game_Object.GetComponent<TractorController>()!;
        var first = false;
        // Each call flips the captured flag and returns the new value, so the first call says
        // true. The tap below counts on being that first call: one extra call from checktaskStatus
        // would turn the expected WORKING into STOPPED.
        tractor.TaskCheckDelegate = () => first = !first;
        hud.Gm.checktaskStatus();
        hud.Host.Step();
        Assert.True(hud.Gm.taskButton!.activeSelf);
        Assert.Equal("STOPPED", TaskState(hud).text);
        hud.Tap(KeyBindings.Get(PlayerAction.Work));
        Assert.Equal("WORKING", TaskState(hud).text);

        var second = false;
        // The new flag starts false while the button still says WORKING, so STOPPED below proves
        // that the state is not carried over between implements.
        tractor.TaskCheckDelegate = () => second = !second; // another implement hitched
        hud.Gm.checktaskStatus();
        hud.Host.Step();
        Assert.Equal("STOPPED", TaskState(hud).text);
        // With no delegate there is no task to toggle: the button must go and the work flag must
        // drop as soon as checktaskStatus returns, with no host step between.
        tractor.TaskCheckDelegate = null;
        hud.Gm.checktaskStatus();
        Assert.False(hud.Gm.taskButton.activeSelf);
        Assert.False(hud.Gm.IsWorkOn);
    }

    [Fact]
    public void HornAndLiftShowACaptionAndFlashTheirButtonThenSettle()
    {
        using var hud = new HudFixture();
        var horn = hud.Find("HornButton").GetComponent<Image>()!;
        var rest = horn.color;
        hud.Tap(KeyCode.H);
        Assert.Equal("HORN!", hud.Status.Caption);
        // The flash changes over time, so the colours of 30 steps are gathered and the test need
        // not know in which step the flash colour appears.
        var colours = new HashSet<Color>();
        for (var i = 0; i < 30; i++)
        {
            hud.Host.Step();
            colours.Add(horn.color);
        }
        Assert.Contains(hud.Status.flashColor, colours);
        hud.Host.RunFor(2f);
        Assert.Equal("", hud.Status.Caption);
        Assert.Equal(rest, horn.color);

        hud.Tap(KeyCode.L);
        Assert.Equal("NO HITCH", hud.Status.Caption); // the harvester of level 1
    }

    [Fact]
    public void TheTractorsLiftSaysWhichWayTheHitchWent()
    {
        using var hud = new HudFixture(level: 2);
        Assert.NotNull(hud.Gm.ActivePlayer!.game_Object.GetComponent<TractorController>());
        hud.Tap(KeyCode.L);
        Assert.Equal("HITCH UP", hud.Status.Caption);
        hud.Tap(KeyCode.L);
        Assert.Equal("HITCH DOWN", hud.Status.Caption);
    }

    /// <summary>
    /// The figure is metres per second times 3.6, rounded and without its sign: -2 gives 7.2 and
    /// shows 7, and -0.2 gives 0.72 and shows 1. Direction is told by the reverse sign alone.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 km/h", false)]
    [InlineData(5f, "18 km/h", false)]
    [InlineData(-0.2f, "1 km/h", false)] // a creep backwards is not reversing yet
    [InlineData(-2f, "7 km/h", true)]
    public void TheSpeedShowsInKmhWithASignWhileRollingBackwards(float metresPerSecond, string shown, bool reverse)
    {
        using var hud = new HudFixture();
        var stub = new GameObject("Stub").AddComponent<FakeVehicle>();
        stub.speed = metresPerSecond;
        hud.Gm.ActivePlayer = stub;
        hud.Host.Step();
        Assert.Equal(shown, hud.Find("SpeedBox/SpeedText").GetComponent<Text>()!.text);
        Assert.Equal(reverse, hud.Status.ShowsReverse);
        Assert.Equal(reverse, hud.Find("ReverseSign").activeSelf);
    }

    [Fact]
    public void TheRealMachineReportsItsSpeedWhileDriving()
    {
        using var hud = new HudFixture();
        hud.Host.PressKey(KeyCode.W);
        hud.Host.RunFor(3f, 0.02f);
        hud.Host.ReleaseKey(KeyCode.W);
        var v = hud.Gm.ActivePlayer!.speed;
        Assert.True(v > 1f, $"the harvester drives ({v} m/s)");
        // The speed can change in this step, so the comparison below reads it again instead of
        // using v.
        hud.Host.Step();
        Assert.Equal(MathF.Round(hud.Gm.ActivePlayer.speed * 3.6f), hud.Status.Kmh, 0);
    }

    /// <summary>
    /// Weights the channels by how bright they look to the eye: pure green gives 0.7152 but pure
    /// blue only 0.0722, so a mere change of hue does not count as lit.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
