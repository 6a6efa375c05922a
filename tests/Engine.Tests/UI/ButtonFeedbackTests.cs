/*
 * Drives a button with a simulated pointer and checks the colour and scale that result. Each step
 * moves, presses or releases through UiHost, lets the transition run out with Settle, and only
 * then reads the painted vertices or the transform. Without Settle the checks would see a value
 * halfway through the fade.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>What a player sees of a button under the pointer: the colour the painter gets, and its size.</summary>
public class ButtonFeedbackTests
{
    /// <summary>
    /// No channel is at 0 or 1, so there is room to see the face get both lighter and darker.
    /// </summary>
    private static readonly Color Face = new(0.33f, 0.6f, 0.2f);

    private static Button GreenButton()
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var button = Furrow.Engine.UI.CreateButton(canvas.transform, "Go", "GO");
        button.GetComponent<RectTransform>()!.sizeDelta = new Vector2(400f, 120f);
        ((Image)button.targetGraphic!).color = Face;
        return button;
    }

    /// <summary>The face colour the painter gets for the button (its first quad), as 0..1 channels.</summary>
    private static Vector3 Painted(UiHost ui)
    {
        // The vertex colour has byte channels, so 0.6 arrives as 153 and comes back as 153 / 255.
        var c = ui.Draw().Vertices[0].Color;
        return new Vector3(c.r, c.g, c.b) / 255f;
    }

    private static void Settle(UiHost ui) => ui.Host.Step(10); // past the tint's fade

    [Fact]
    public void HoverClearlyLightensAndPressClearlyDarkensTheFace()
    {
        using var ui = new UiHost();
        var button = GreenButton();
        // A point off the button, so the resting colour is measured first.
        ui.Move(new Vector2(50f, 50f));
        Settle(ui);
        var normal = Painted(ui);
        Assert.Equal(Face.g, normal.Y, 2);

        ui.Move(UiHost.Centre(button));
        Settle(ui);
        var hover = Painted(ui);
        // With green at 0.6 at rest, hover must reach at least 0.69 and the press below may be at
        // most 0.48.
        Assert.True(hover.Y >= normal.Y * 1.15f, $"hover {hover} against normal {normal}: at least 15 % lighter");

        ui.Press(UiHost.Centre(button));
        Settle(ui);
        var pressed = Painted(ui);
        Assert.True(pressed.Y <= normal.Y * 0.8f, $"pressed {pressed} against normal {normal}: at least 20 % darker");

        ui.Release(UiHost.Centre(button));
        // Releasing alone leaves the pointer over the button, which would still show the hover
        // colour.
        ui.Move(new Vector2(50f, 50f));
        Settle(ui);
        Assert.Equal(normal, Painted(ui));
    }

    [Fact]
    public void AButtonMayGrowUnderThePointerAndReturnsToItsOwnSizeWhenLeft()
    {
        using var ui = new UiHost();
        var button = GreenButton();
        // Two different scales tell the states apart. The pressed one replaces the hover one:
        // multiplied they would give about 1.08, not 1.03.
        button.highlightedScale = 1.05f;
        button.pressedScale = 1.03f;
        var rest = new Vector3(1f, 1f, 1f);
        Settle(ui);
        Assert.Equal(rest, button.transform.localScale);

        ui.Move(UiHost.Centre(button));
        Settle(ui);
        Assert.Equal(1.05f, button.transform.localScale.X, 3);
        ui.Press(UiHost.Centre(button));
        Settle(ui);
        Assert.Equal(1.03f, button.transform.localScale.Y, 3);
        ui.Release(UiHost.Centre(button));
        ui.Move(new Vector2(20f, 20f));
        Settle(ui);
        Assert.Equal(rest, button.transform.localScale);

        // Hidden while grown: it comes back at its own size.
        ui.Move(UiHost.Centre(button));
        Settle(ui);
        // No Settle follows, so the size must be back at once: a hidden button gets no frames to
        // shrink in.
        button.gameObject.SetActive(false);
        Assert.Equal(rest, button.transform.localScale);
    }
}
