/*
 * Covers the path from a finger drag to a turning head. A touch area passes drag events to a
 * reader, which publishes its result in the static DragInput.inputMove; the look component turns
 * that value into yaw or pitch. The drag test moves a real pointer, while the look tests write the
 * static value directly and so need no touch area. That value is shared between tests, and
 * creating a ControlsKit sets it back to 0, so the kit must come first.
 */
using System.Numerics;
using Furrow.Engine;
using EngineRotation = Furrow.Engine.Rotation;

namespace Furrow.Game.Tests.controls;

public class DragLookTests
{
    /// <summary>A touch area whose begin-drag, drag and end-drag are bound to a drag reader, as a designer would.</summary>
    private static DragInput TouchArea()
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var area = Furrow.Engine.UI.CreateImage(canvas, "LookArea", new Color(0f, 0f, 0f, 0f));
        area.rectTransform.Stretch();
        var reader = area.gameObject.AddComponent<DragInput>();
        var trigger = area.gameObject.AddComponent<EventTrigger>();
        foreach (var (type, method) in new[]
        {
            (EventTriggerType.BeginDrag, nameof(DragInput.BegainDrag)),
            (EventTriggerType.Drag, nameof(DragInput.Drag)),
            (EventTriggerType.EndDrag, nameof(DragInput.DragEnd)),
        })
        {
            var entry = new EventTrigger.Entry { eventID = type };
            // The handler is bound by its name, and nameof keeps that string in step if the method
            // is renamed.
            entry.callback.AddPersistentListener(reader, method);
            trigger.triggers.Add(entry);
        }
        return reader;
    }

    private static void MoveTo(ControlsKit kit, float x)
    {
        kit.Host.MovePointer(new Vector2(x, 300f));
        kit.Host.Step();
    }

    [Fact]
    public void TheDragReadsTheOffsetFromWhereItBeganTimesFortyTimesTheFrameTime()
    {
        using var kit = new ControlsKit();
        var reader = TouchArea();
        kit.Host.Step();
        kit.Host.PointerDown(new Vector2(90f, 300f));
        kit.Host.Step();
        MoveTo(kit, 100f); // past the drag threshold: the drag begins here
        // The origin is where the drag began, 100, not where the finger went down, 90.
        Assert.Equal(100f, reader.point.X);
        Assert.Equal(0f, DragInput.inputMove);

        MoveTo(kit, 160f);
        Assert.Equal(160f, reader.point2.X);
        // (160 - 100) * 40 * 0.02 = 48.
        Assert.Equal(48f, DragInput.inputMove, 3);
        MoveTo(kit, 70f); // left of the start turns the other way
        // (70 - 100) * 40 * 0.02 = -24.
        Assert.Equal(-24f, DragInput.inputMove, 3);

        kit.Host.Step(); // a finger that rests reads 0
        Assert.Equal(0f, DragInput.inputMove);
        MoveTo(kit, 130f);
        // The resting frame didn't move the origin: the offset is still measured from 100, so 30 *
        // 0.8 = 24.
        Assert.Equal(24f, DragInput.inputMove, 3);

        kit.Host.PointerUp(new Vector2(130f, 300f));
        kit.Host.Step();
        Assert.Equal(0f, DragInput.inputMove);
    }

    [Fact]
    public void MouseXTurnsAboutUpFromTheStartingRotationWithinItsLimits()
    {
        using var kit = new ControlsKit();
        var go = new GameObject("Head");
        go.transform.localRotation = EngineRotation.Euler(0f, 30f, 0f);
        var look = go.AddComponent<MouseLook>(m =>
        {
            m.axes = MouseLook.RotationAxes.MouseX;
            m.maximumX = 80f;
        });
        DragInput.inputMove = 2f; // 30 degrees a frame at sensitivity 15
        kit.Host.Step();
        Assert.Equal(30f, look.rotationX, 3);
        Assert.Equal(60f, go.transform.eulerAngles.Y, 2);
        kit.Host.Step(3);
        // Four frames of 30 degrees would make 120, but the limit holds the angle at 80. Added to
        // the starting 30, the object faces 110.
        Assert.Equal(80f, look.rotationX, 3);
        Assert.Equal(110f, go.transform.eulerAngles.Y, 2);
        Assert.Equal(0f, look.rotationY);
    }

    [Fact]
    public void MouseYPitchesUpFromTheDragReadingWithinItsLimits()
    {
        using var kit = new ControlsKit();
        var go = new GameObject("Head");
        var look = go.AddComponent<MouseLook>(m =>
        {
            m.axes = MouseLook.RotationAxes.MouseY;
            m.sensitivityY = 10f;
        });
        DragInput.inputMove = 1f;
        kit.Host.Step();
        // With a pitch of 10 degrees, the height of the unit forward vector is sin 10; its
        // positive sign shows that the head looks up.
        Assert.Equal(MathF.Sin(10f * MathF.PI / 180f), go.transform.forward.Y, 4);
        kit.Host.Step(10);
        // Eleven frames of 10 degrees would give 110, so the pitch stops at its limit of 60.
        Assert.Equal(60f, look.rotationY);
        Assert.Equal(MathF.Sin(60f * MathF.PI / 180f), go.transform.forward.Y, 4);
    }

    [Fact]
    public void MouseXAndYYawsFromTheDragAndPitchesFromTheMouseYAxis()
    {
        using var kit = new ControlsKit();
        var go = new GameObject("Head");
        var look = go.AddComponent<MouseLook>();
        DragInput.inputMove = 1f;
        // In the combined mode the drag no longer pitches: yaw is 1 * 15 = 15 degrees from the
        // drag, pitch 2 * 15 = 30 from this axis.
        kit.Host.SetAxis("Mouse Y", 2f);
        kit.Host.Step();
        Assert.Equal(15f, look.rotationX, 3);
        Assert.Equal(30f, look.rotationY, 3);
        var forward = go.transform.forward;
        var d = MathF.PI / 180f;
        // Expected direction for yaw 15 and pitch 30: the pitch shortens the horizontal part by
        // cos 30, and the yaw splits that part between X and Z.
        Assert.Equal(MathF.Cos(30f * d) * MathF.Sin(15f * d), forward.X, 4);
        Assert.Equal(MathF.Sin(30f * d), forward.Y, 4);
        Assert.Equal(MathF.Cos(30f * d) * MathF.Cos(15f * d), forward.Z, 4);
    }

    /// <summary>
    /// The remainder keeps the sign of the angle, so 725 becomes 5 and -725 becomes -5. An angle
    /// under a full turn, such as 100, goes straight to the clamp and ends at 60.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(100f, -60f, 60f, 60f)]
    [InlineData(725f, 0f, 360f, 5f)]
    [InlineData(-725f, -360f, 0f, -5f)]
    public void ClampAngleTakesTheRemainderBy360ThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseLook.ClampAngle(angle, min, max), 4);
}
