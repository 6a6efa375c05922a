/*
 * Drives the on-screen driving controls with a simulated pointer and keys and checks what reaches
 * a stub vehicle or the named axes. The nested fixture builds a level, adds the HUD controls if
 * the level has none, shows the gameplay HUD and runs one frame before a test touches anything.
 * Tests switch between layouts, find a control by name in the active one, press a point inside its
 * screen rectangle and let simulated time pass, because inputs ramp up and fall back over several
 * frames. The last test repeats the press in the gameplay scene and reads the axis directly.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Tests.gameflow;

namespace Furrow.Game.Tests.controls;

public class ControlsHudTests
{
    /// <summary>A level with the real HUD and its driving controls, driving a stub vehicle, in frames of one fixed step.</summary>
    private sealed class Hud : IDisposable
    {
        private static LevelData Level() => new(1, 100, "drive", 0, new Spot(0f, 0f, 0f), 0, new CheckPointData(new Spot(80f, 80f, 0f)));

        private readonly LevelScriptFixture _level;

        public Hud()
        {
            _level = new LevelScriptFixture(Level(), new[]
            {
                new Prefab("Machine", root =>
                {
                    root.tag = "Vehicle";
                    root.AddComponent<TractorController>();
                    root.AddComponent<FakeVehicle>();
                    root.AddComponent<vo_VehicleInput>();
                }),
            });
            // One frame equals one fixed step of 0.02 s, so RunFor(1f) covers about 50 ramp steps.
            Host.FrameLength = ControlsKit.Step;
            // Builds the controls just when the level came without them; building unconditionally
            // could leave two sets under the same panel.
            if (Gm.Controls.Length == 0)
                ControlsHud.Build(Gm.GamePlayPanel.transform, Gm);
            // The gameplay HUD has to be showing before keys or buttons can drive, and the step
            // lets a frame run with it shown.
            Gm.showGameplay();
            Host.Step();
        }

        public HeadlessHost Host => _level.Host;

        public GameManager Gm => _level.Gm;

        public FakeVehicle Vehicle => (FakeVehicle)Gm.ActivePlayer!;

        /// <summary>
        /// Single throws unless exactly one layout is active, so each use of this property also
        /// checks that rule.
        /// </summary>
        public GameObject Layout => Gm.Controls.Single(c => c.activeSelf);

        public Transform Controls => Gm.GamePlayPanel.transform.Find("Controls")!;

        public RectTransform Find(string path) => Gm.GamePlayPanel.transform.Find(path)!.gameObject.GetComponent<RectTransform>()!;

        /// <summary>The first of the named controls in the layout shown.</summary>
        public RectTransform Control(params string[] names) =>
            names.Select(n => Layout.transform.Find(n)).First(t => t is not null)!.gameObject.GetComponent<RectTransform>()!;

        /// <summary>A point of a control at fractions of its width and height, screen pixels.</summary>
        public static Vector2 At(RectTransform rt, float fx, float fy)
        {
            // Fractions count from the left and bottom edges: with xMin 100 and width 200, fx 0.9
            // gives x = 280.
            var r = rt.GetScreenRect();
            return new Vector2(r.xMin + fx * r.width, r.yMin + fy * r.height);
        }

        public void Click(RectTransform rt) => Host.Click(At(rt, 0.5f, 0.5f));

        public void Dispose() => _level.Dispose();
    }

    [Fact]
    public void FourLayoutsShowOneAtATimeAndTheSwitchButtonCyclesThem()
    {
        using var hud = new Hud();
        Assert.Equal(4, hud.Gm.Controls.Length);
        Assert.Same(hud.Gm.Controls[0], hud.Layout);
        var switchButton = hud.Find("Controls/SwitchControlsButton");
        var shown = new List<int>();
        // Five presses over four layouts go once past the end, so the wrap from 3 to 0 and the
        // step after it are both covered.
        for (var press = 0; press < 5; press++)
        {
            hud.Click(switchButton);
            shown.Add(Array.IndexOf(hud.Gm.Controls, hud.Layout));
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }, shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryLayoutDrivesAndSteersTheVehicleAndLetsGoOnRelease(int layout)
    {
        using var hud = new Hud();
        // A fresh HUD starts at layout 0, so the number of switches equals the index of the layout
        // under test.
        for (var i = 0; i < layout; i++)
            hud.Gm.SwitchControl();
        hud.Host.Step();
        var vehicle = hud.Vehicle;

        // Forward: the GAS button, or the pedal slider pressed at 70% of its travel (pedal 2.5 of 4).
        var pedal = hud.Control("Accelerate", "PedalSlider");
        // On a -1 to 4 pedal, 70% of the travel is -1 + 0.7 * 5 = 2.5, read as 2.5 / 4 = 0.625
        // throttle. A button takes the same point as an ordinary press inside it.
        var press = Hud.At(pedal, 0.5f, 0.7f);
        hud.Host.PointerDown(press);
        hud.Host.RunFor(1f);
        Assert.InRange(vehicle.throttleInput, 0.5f, 1f);
        Assert.Equal(0f, vehicle.brakeInput);
        hud.Host.PointerUp(press);
        // Long enough for either kind of control: a pedal at 2.5 falls by 2 units per second and
        // needs about 1.25 s to reach 0.
        hud.Host.RunFor(2f);
        Assert.Equal(0f, vehicle.throttleInput);

        // Right: the right steering button, or the steering slider pressed at 90% of its width.
        var steer = hud.Control("SteerRight", "SteerSlider");
        // At 90% of the width a slider lies well right of its centre, while a button is simply
        // pressed near its right edge.
        var at = Hud.At(steer, 0.9f, 0.5f);
        hud.Host.PointerDown(at);
        hud.Host.RunFor(0.5f);
        Assert.InRange(vehicle.steerInput, 0.5f, 1f);
        hud.Host.PointerUp(at);
        hud.Host.RunFor(1f);
        Assert.Equal(0f, vehicle.steerInput);

        // Backwards from a standstill: the REV button, or the pedal slider's bottom.
        var back = hud.Control("Reverse", "PedalSlider");
        // A button is pressed in its middle, but the slider has to be pressed near its bottom: 2%
        // of the travel is -1 + 0.02 * 5 = -0.9, inside the range expected below.
        var low = Hud.At(back, 0.5f, back.name == "Reverse" ? 0.5f : 0.02f);
        hud.Host.PointerDown(low);
        hud.Host.RunFor(1f);
        Assert.InRange(vehicle.throttleInput, -1f, -0.5f);
        hud.Host.PointerUp(low);
        hud.Host.RunFor(1.5f);
        Assert.Equal(0f, vehicle.throttleInput);
    }

    [Fact]
    public void APedalPushedPastTheCruiseMarkStaysAtFullWhenLetGo()
    {
        using var hud = new Hud();
        hud.Gm.SwitchControl();
        hud.Host.Step();
        var pedal = hud.Control("PedalSlider");
        // 99% of the travel is about 3.95, past the latch at 3.5. Without the latch, the two
        // seconds after release would be enough to bring the pedal back to 0 at 2 units per
        // second.
        var top = Hud.At(pedal, 0.5f, 0.99f);
        hud.Host.PointerDown(top);
        hud.Host.Step(2);
        hud.Host.PointerUp(top);
        hud.Host.RunFor(2f);
        Assert.Equal(1f, hud.Vehicle.throttleInput);
        // The slider itself must move up to its top value, beyond the point where the finger left
        // it.
        Assert.Equal(HandlesController.PedalTop, pedal.gameObject.GetComponent<Slider>()!.value);
    }

    [Fact]
    public void ControlsSitInTheBottomCornersBigAndClearOfEachOtherAndOfTheHudButtons()
    {
        using var hud = new Hud();
        var screen = hud.Host.ScreenSize;
        var others = new[] { hud.Gm.taskButton!, hud.Gm.DetachingButton! }
            .Select(g => g.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        var switchRect = hud.Find("Controls/SwitchControlsButton").GetScreenRect();
        for (var layout = 0; layout < hud.Gm.Controls.Length; layout++)
        {
            // Steering areas are gathered by their own component besides the selectables. The two
            // queries must not return the same object, or it would be compared with itself in the
            // overlap check.
            var controls = hud.Layout.GetComponentsInChildren<Selectable>().Select(s => s.GetComponent<RectTransform>()!)
                .Concat(hud.Layout.GetComponentsInChildren<InputSteer>().Select(s => s.GetComponent<RectTransform>()!)).ToList();
            Assert.True(controls.Count >= 2);
            // The switch button goes last on purpose: index controls.Count then identifies it, and
            // the size check below uses that to allow it a smaller minimum.
            var rects = controls.Select(c => c.GetScreenRect()).Append(switchRect).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= screen.X && r.yMax <= screen.Y, $"{r} off screen");
                var least = i < controls.Count ? 80f : 50f; // driving controls take a whole thumb
                Assert.True(r.width >= least && r.height >= least, $"{r} too small for a thumb");
                Assert.True(r.yMax < screen.Y * 0.6f, $"{r} not in the lower part");
                // On a screen 1000 pixels wide, a control must end before 350 or begin after 650,
                // which leaves the middle free.
                Assert.True(r.xMax < screen.X * 0.35f || r.xMin > screen.X * 0.65f, $"{r} not at a side");
                // Starting at i + 1 compares each pair once and keeps a rectangle from being
                // tested against itself.
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(r.Overlaps(rects[j]), $"{r} overlaps {rects[j]}");
                foreach (var o in others)
                    Assert.False(r.Overlaps(o), $"{r} overlaps a HUD button");
            }
            foreach (var c in controls.Where(c => c.name.StartsWith("Steer")))
                Assert.True(c.GetScreenRect().xMax < screen.X / 2f);
            foreach (var c in controls.Where(c => c.name is "Accelerate" or "Reverse" or "PedalSlider"))
                Assert.True(c.GetScreenRect().xMin > screen.X / 2f);
            // Moves on to the next layout for the following pass, since hud.Layout is looked up
            // afresh at the top of the loop.
            hud.Gm.SwitchControl();
        }
    }

    [Fact]
    public void KeysDriveOnlyWhileTheGameplayHudIsShownAndAHiddenHudLetsGo()
    {
        using var hud = new Hud();
        var vehicle = hud.Vehicle;
        hud.Gm.ShowLevelDescription();
        // W stays down across the change of screen, so the throttle must come up after
        // showGameplay without a new key press.
        hud.Host.PressKey(KeyCode.W);
        hud.Host.RunFor(1f);
        Assert.Equal(0f, vehicle.throttleInput);

        hud.Gm.showGameplay();
        hud.Host.RunFor(1f);
        Assert.Equal(1f, vehicle.throttleInput);

        var gas = hud.Control("Accelerate");
        // The key is let go before the finger goes down, so the full throttle measured a second
        // later comes from the button.
        hud.Host.ReleaseKey(KeyCode.W);
        hud.Host.PointerDown(Hud.At(gas, 0.5f, 0.5f));
        hud.Host.RunFor(1f);
        Assert.Equal(1f, vehicle.throttleInput);
        hud.Gm.ShowLevelDescription(); // the HUD goes away under a held finger
        hud.Host.RunFor(1f);
        Assert.Equal(0f, vehicle.throttleInput);
        hud.Host.PointerUp(Hud.At(gas, 0.5f, 0.5f));
        hud.Host.Step();
    }

    [Fact]
    public void InTheRealGameplaySceneTheControlsFeedTheAxesWithoutComplaint()
    {
        using var game = new GameplayFixture();
        var gm = game.Gm;
        // Same guard as in the fixture above: the scene may already have its controls.
        if (gm.Controls.Length == 0)
            ControlsHud.Build(gm.GamePlayPanel.transform, gm);
        gm.OnClickOK();
        game.Host.Step();
        var gas = gm.Controls[0].transform.Find("Accelerate")!.gameObject.GetComponent<RectTransform>()!;
        game.Host.PointerDown(Hud.At(gas, 0.5f, 0.5f));
        game.Run(1f);
        Assert.Equal(1f, InputController.AxisInput("Vertical"));
        game.Host.PointerUp(Hud.At(gas, 0.5f, 0.5f));
        game.Run(1f);
        Assert.Equal(0f, InputController.AxisInput("Vertical"));
        Assert.Empty(game.Host.Errors);
        // Other warnings are tolerated; just those mentioning a wired event or a routine fail the
        // test.
        Assert.DoesNotContain(game.Host.Warnings, w => w.Contains("wired event") || w.Contains("routine"));
    }
}
