using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.controls;

/// <summary>
/// A headless engine stepping frames of exactly one fixed step (0.02 s), so every frame runs one ramp
/// step; with helpers to press UI objects with the pointer and to hold keys.
/// </summary>
public sealed class ControlsKit : IDisposable
{
    public const float Step = 0.02f;

    private readonly GameFixture _fixture = new();

    public ControlsKit()
    {
        DragInput.inputMove = 0f;
        Host.FrameLength = Step;
        Host.Step();
    }

    public HeadlessHost Host => _fixture.Host;

    public static InputController Controller => InputController.Instance;

    public static float Axis(string name) => InputController.AxisInput(name);

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="maxSeconds"/>); returns the seconds taken.</summary>
    public float SecondsUntil(Func<bool> done, float maxSeconds = 5f)
    {
        var frames = 0;
        var limit = (int)(maxSeconds / Step);
        while (!done())
        {
            Assert.True(frames < limit, $"not reached within {maxSeconds} s");
            Host.Step();
            frames++;
        }
        return frames * Step;
    }

    /// <summary>The axis value after each of <paramref name="frames"/> frames.</summary>
    public List<float> Record(string axis, int frames)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            values.Add(Axis(axis));
        }
        return values;
    }

    public void Run(float seconds) => Host.RunFor(seconds, Step);

    /// <summary>Screen centre of a UI object, pixels, bottom-left origin.</summary>
    public static Vector2 Centre(Component c)
    {
        var rect = c.gameObject.GetComponent<RectTransform>() ?? throw new ArgumentException("not a UI object");
        return RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center);
    }

    /// <summary>Presses the pointer on a UI object and runs the frame that delivers it.</summary>
    public void Press(Component c)
    {
        Host.PointerDown(Centre(c));
        Host.Step();
    }

    public void Release(Component c)
    {
        Host.PointerUp(Centre(c));
        Host.Step();
    }

    /// <summary>A screen canvas with one axis button placed at <paramref name="at"/> (canvas units from the bottom left).</summary>
    public static CustomButton Button(Canvas canvas, string name, string axis, float target, float sensitivity, Vector2 at)
    {
        var rt = Furrow.Engine.UI.CreateElement(name, canvas);
        rt.Place(Vector2.Zero, at, new Vector2(200f, 200f), Vector2.Zero);
        var image = rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<CustomButton>(b =>
        {
            b._name = axis;
            b._axisValue = target;
            b._sensitivity = sensitivity;
            b.targetGraphic = image;
        });
    }

    public void Dispose() => _fixture.Dispose();
}

/// <summary>An axis source made in code, as a test drives it.</summary>
public sealed class Source : IButtonAxis
{
    public Source(string name, float axisValue, float sensitivity)
    {
        this.name = name;
        this.axisValue = axisValue;
        this.sensitivity = sensitivity;
    }

    public string name { get; set; }

    public float axisValue { get; set; }

    public float sensitivity { get; set; }
}
