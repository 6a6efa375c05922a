using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.controls;

public class SteeringWheelTests
{
    /// <summary>The wheel of the steering-wheel layout on a canvas of its own, with the keyboard feeding the same axes.</summary>
    private sealed class Wheel : IDisposable
    {
        private readonly ControlsKit _kit = new();

        public Wheel()
        {
            var canvas = Furrow.Engine.UI.CreateCanvas();
            canvas.gameObject.AddComponent<KeyboardAxisInput>();
            Steer = SteeringWheelHud.Build(canvas.transform, "Horizontal");
            Canvas = canvas;
            Host.Step();
        }

        public InputSteer Steer { get; }

        public Canvas Canvas { get; }

        public HeadlessHost Host => _kit.Host;

        public static float Axis => InputController.AxisInput("Horizontal");

        /// <summary>The wheel's centre and the radius its rim sits at, screen pixels.</summary>
        public (Vector2 Centre, float Radius) OnScreen()
        {
            var rect = Steer.GetComponent<RectTransform>()!;
            var centre = RectTransformUtility.LocalPointToScreenPoint(rect, Vector2.Zero);
            return (centre, SteeringWheelHud.Diameter * 0.4f * Canvas.currentScaleFactor);
        }

        /// <summary>The rim point at <paramref name="bearing"/> degrees clockwise from the top.</summary>
        public Vector2 Rim(float bearing)
        {
            var (c, r) = OnScreen();
            var a = bearing * Mathf.Deg2Rad;
            return c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * r;
        }

        /// <summary>Presses the rim at <paramref name="from"/> and drags along it to <paramref name="to"/> (bearings), a step of at most 3 degrees a frame.</summary>
        public void Drag(float from, float to, bool release = true)
        {
            Host.PointerDown(Rim(from));
            Host.Step();
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / 3f));
            for (var i = 1; i <= steps; i++)
            {
                Host.MovePointer(Rim(from + (to - from) * i / steps));
                Host.Step();
            }
            if (release)
                Up(Rim(to));
        }

        public void Up(Vector2 at)
        {
            Host.PointerUp(at);
            Host.Step();
        }

        public void Dispose() => _kit.Dispose();
    }

    [Theory]
    [InlineData(0f, 90f, 90f, 0.33f)] // top to the right: a quarter turn clockwise
    [InlineData(0f, -90f, -90f, -0.33f)] // top to the left
    [InlineData(90f, 180f, 90f, 0.33f)] // down the right side
    [InlineData(-90f, -180f, -90f, -0.33f)] // down the left side
    [InlineData(-45f, 45f, 90f, 0.33f)] // across the top
    [InlineData(100f, 260f, 160f, 0.59f)] // across the bottom
    [InlineData(40f, -50f, -90f, -0.33f)] // back across the top
    [InlineData(0f, 330f, 270f, 1f)] // nearly a whole turn: held at the stop
    [InlineData(0f, -400f, -270f, -1f)]
    public void DraggingAroundTheCentreTurnsTheWheelByTheFingersAngle(float from, float to, float angle, float axis)
    {
        using var w = new Wheel();
        w.Drag(from, to, release: false);
        Assert.InRange(w.Steer.steeringWheelAngle, angle - 1f, angle + 1f);
        Assert.Equal(axis, Wheel.Axis, 2);
        // The picture turns with it: a positive angle shows clockwise.
        Assert.Equal(Mathf.Repeat(-w.Steer.steeringWheelAngle, 360f), w.Steer.transform.localEulerAngles.Z, 1);
        w.Up(w.Rim(to));
    }

    [Fact]
    public void ThePressTakesTheCentreWhereTheWheelIsNowAfterTheWindowChangedSize()
    {
        using var w = new Wheel();
        w.Drag(0f, 90f);
        w.Host.RunFor(1f);
        Assert.Equal(0f, w.Steer.steeringWheelAngle);

        var before = w.OnScreen().Centre;
        w.Host.ScreenSize = new Vector2(1920f, 1080f);
        w.Host.Step();
        Assert.True(Vector2.Distance(before, w.OnScreen().Centre) > 50f, "the wheel did not move on the screen");
        w.Drag(0f, 90f, release: false);
        Assert.InRange(w.Steer.steeringWheelAngle, 89f, 91f);
        w.Up(w.Rim(90f));

        w.Host.RunFor(1f);
        w.Host.ScreenSize = new Vector2(800f, 600f);
        w.Host.Step();
        w.Drag(180f, 90f, release: false);
        Assert.InRange(w.Steer.steeringWheelAngle, -91f, -89f);
        w.Up(w.Rim(90f));
    }

    [Fact]
    public void APressWithoutADragHoldsTheWheelUntilThePointerGoesUp()
    {
        using var w = new Wheel();
        w.Drag(0f, 120f, release: false);
        var held = w.Steer.steeringWheelAngle;
        w.Up(w.Rim(120f));
        w.Host.RunFor(1f);
        Assert.Equal(0f, w.Steer.steeringWheelAngle);

        // Turned, let go and caught again with a plain press: it stays put while held ...
        w.Drag(0f, 120f, release: false);
        w.Up(w.Rim(120f));
        w.Host.PointerDown(w.Rim(200f));
        w.Host.Step();
        var caught = w.Steer.steeringWheelAngle;
        Assert.True(caught > 0f && caught < held);
        w.Host.RunFor(0.5f);
        Assert.Equal(caught, w.Steer.steeringWheelAngle);
        Assert.True(w.Steer.isHeld);

        // ... and the pointer going up without any drag lets it spring back.
        w.Up(w.Rim(200f));
        Assert.False(w.Steer.isHeld);
        w.Host.RunFor(0.5f);
        Assert.Equal(0f, w.Steer.steeringWheelAngle);
        Assert.Equal(0f, Wheel.Axis);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 120f)]
    public void LetGoItSpringsBackAtTheSameSpeedPerSecondAtAnyFrameRate(float frame)
    {
        using var w = new Wheel();
        w.Host.FrameLength = frame;
        w.Steer.steeringWheelAngle = 270f;
        w.Host.RunFor(0.1f, frame);
        // 1200 degrees a second: 120 in a tenth of a second.
        Assert.InRange(w.Steer.steeringWheelAngle, 148f, 152f);
        Assert.InRange(Wheel.Axis, 0.54f, 0.57f);
        w.Host.RunFor(0.15f, frame);
        Assert.Equal(0f, w.Steer.steeringWheelAngle);
        Assert.Equal(0f, Wheel.Axis);
    }

    [Fact]
    public void AtRestTheWheelLeavesTheAxisToTheKeyboardAndHeldItWins()
    {
        using var w = new Wheel();
        w.Host.PressKey(KeyCode.D);
        w.Host.RunFor(1f);
        Assert.Equal(1f, Wheel.Axis);
        w.Host.ReleaseKey(KeyCode.D);
        w.Host.RunFor(1f);
        Assert.Equal(0f, Wheel.Axis);
        w.Host.PressKey(KeyCode.A);
        w.Host.RunFor(1f);
        Assert.Equal(-1f, Wheel.Axis);
        w.Host.ReleaseKey(KeyCode.A);
        w.Host.RunFor(1f);

        // Held, the wheel writes its own position over the keys.
        w.Drag(0f, 135f, release: false);
        w.Host.PressKey(KeyCode.A);
        w.Host.RunFor(0.5f);
        Assert.Equal(0.5f, Wheel.Axis, 2);
        w.Host.ReleaseKey(KeyCode.A);
        w.Up(w.Rim(135f));
    }

    [Theory]
    [InlineData(135f, 0.5f)]
    [InlineData(33.75f, 0.12f)] // 0.125: the half goes to the even neighbour
    [InlineData(-33.75f, -0.12f)]
    [InlineData(270f, 1f)]
    [InlineData(1.5f, 0.01f)]
    public void TheAxisIsTheAngleOverTheMaximumInHundredths(float angle, float axis)
    {
        using var w = new Wheel();
        w.Steer.steeringWheelAngle = angle;
        Assert.Equal(axis, w.Steer.GetSteeringWheelInput());
    }

    [Fact]
    public void AFingerOverTheCentreLeavesTheAngleAlone()
    {
        using var w = new Wheel();
        w.Drag(0f, 60f, release: false);
        var angle = w.Steer.steeringWheelAngle;
        var (c, _) = w.OnScreen();
        w.Host.MovePointer(c + new Vector2(2f, -1f));
        w.Host.Step(3);
        Assert.Equal(angle, w.Steer.steeringWheelAngle);
        w.Up(c);
    }

    [Fact]
    public void InTheGameTheWheelLayoutSteersTheMachine()
    {
        using var game = new GameplayFixture(level: 2);
        var gm = game.Gm;
        gm.OnClickOK();
        for (var i = 0; i < 3; i++)
            gm.SwitchControl();
        game.Host.Step();
        var wheel = gm.Controls[3].GetComponentInChildren<InputSteer>()!;
        Assert.True(wheel.isActiveAndEnabled);
        var rect = wheel.GetComponent<RectTransform>()!;
        var centre = RectTransformUtility.LocalPointToScreenPoint(rect, Vector2.Zero);
        var radius = rect.GetScreenRect().width * 0.4f;
        game.Host.PointerDown(centre + new Vector2(0f, radius));
        game.Host.Step();
        for (var i = 1; i <= 30; i++)
        {
            var a = i * 3f * Mathf.Deg2Rad;
            game.Host.MovePointer(centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius);
            game.Host.Step();
        }
        game.Run(0.3f);
        Assert.Equal(0.33f, InputController.AxisInput("Horizontal"), 2);
        Assert.True(gm.ActivePlayer!.steerInput > 0.2f, $"steer {gm.ActivePlayer.steerInput}");
        game.Host.PointerUp(centre + new Vector2(radius, 0f));
        game.Run(0.5f);
        Assert.Equal(0f, InputController.AxisInput("Horizontal"));
        Assert.Empty(game.Host.Errors);
    }
}
