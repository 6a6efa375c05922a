/*
 * Drives a vertical scroll view with a simulated pointer, wheel and scrollbar, and checks where
 * its content comes to rest. Each test opens a UiHost first and then calls View, because the
 * canvas belongs to the engine that the host has just started. Pointer helpers run one frame per
 * action, so input has been handled by the time a test reads a position. Content offset,
 * normalized position and bar value describe one state: offset 0 is the top and reads as 1, offset
 * 700 is the bottom and reads as 0.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>
/// A 400 x 300 scroll view in the middle of a 1920 x 1080 screen (viewport 376 x 300, screen y 390..690)
/// with a content 1000 high anchored to the top: 700 units can be hidden.
/// </summary>
public class ScrollRectTests
{
    /// <summary>
    /// Builds the view with a content of the given height. Inertia is switched off so that the
    /// content stays where a drag leaves it and positions can be compared exactly; the fling test
    /// turns it back on.
    /// </summary>
    private static ScrollRect View(float contentHeight = 1000f)
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var scroll = Furrow.Engine.UI.CreateScrollView(canvas.transform, "Scroll");
        scroll.content!.sizeDelta = new Vector2(0, contentHeight);
        scroll.inertia = false;
        return scroll;
    }

    /// <summary>
    /// Centre of the viewport, not of the whole view: the viewport spans x 760 to 1136, and the 24
    /// units to its right hold the bar.
    /// </summary>
    private static readonly Vector2 Middle = new(948, 540);

    /// <summary>
    /// Dragging up raises the offset one for one. 200 gives 200 and a normalized position of 1 -
    /// 200/700 = 0.714, while 2000 is held at 700 and -300 at 0.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f)]
    [InlineData(2000f, 700f)]
    [InlineData(-300f, 0f)]
    public void DraggingMovesTheContentAndStopsAtItsEdges(float dragUp, float expectedY)
    {
        using var ui = new UiHost();
        var scroll = View();
        ui.Host.Step();
        // The drag starts once the pointer has moved 20 units: only the movement after that counts.
        var start = Middle + new Vector2(0, 20 * MathF.Sign(dragUp));
        // The pointer is brought over the view in a frame of its own before it is pressed there.
        ui.Move(Middle);
        ui.Press(Middle);
        ui.Move(start);
        ui.Move(start + new Vector2(0, dragUp / 2));
        ui.Move(start + new Vector2(0, dragUp));
        ui.Release(start + new Vector2(0, dragUp));
        ui.Host.Step();
        Assert.Equal(expectedY, scroll.content!.anchoredPosition.Y, 2);
        Assert.Equal(1f - expectedY / 700f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(1f - expectedY / 700f, scroll.verticalScrollbar!.value, 3);
        // The handle takes the visible share of the content: 300 / 1000.
        Assert.Equal(0.3f, scroll.verticalScrollbar.size, 3);
    }

    [Fact]
    public void TheWheelScrollsByTheSensitivityAndTheBarMovesTheContent()
    {
        using var ui = new UiHost();
        var scroll = View();
        var moves = new List<Vector2>();
        scroll.onValueChanged.AddListener(moves.Add);
        ui.Move(Middle);
        ui.Host.Input.AddScroll(-2f); // two notches towards the user: further down the list
        ui.Host.Step();
        // Two notches move 60 units, so one notch is worth 30 here.
        Assert.Equal(60f, scroll.content!.anchoredPosition.Y, 2);
        // Five notches back would lead to 60 - 150 = -90, so the wheel must stop at the top edge
        // as a drag does.
        ui.Host.Input.AddScroll(5f);
        ui.Host.Step();
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 2);

        // Setting the bar moves the content at once: the offset is read with no frame in between.
        // Half of the 700 hidden units is 350.
        scroll.verticalScrollbar!.value = 0.5f;
        Assert.Equal(350f, scroll.content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(700f, scroll.content.anchoredPosition.Y, 2);
        ui.Host.Step();
        Assert.NotEmpty(moves);
    }

    [Fact]
    public void AContentSmallerThanTheViewStaysAtItsPivotAndAShrunkContentIsPulledBack()
    {
        using var ui = new UiHost();
        var scroll = View(100f);
        // A content of 100 in a viewport of 300 hides nothing, so a drag has no range to move it
        // through.
        ui.Drag(Middle, Middle + new Vector2(0, 200));
        Assert.Equal(0f, scroll.content!.anchoredPosition.Y, 2);

        scroll.content.sizeDelta = new Vector2(0, 1000);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(700f, scroll.content.anchoredPosition.Y, 2);
        // At 500 high only 500 - 300 = 200 units can be hidden, so the old offset of 700 is now
        // out of range. Building the draw list is enough to correct it, since Draw does not step
        // the host.
        scroll.content.sizeDelta = new Vector2(0, 500);
        ui.Draw();
        Assert.Equal(200f, scroll.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void AFlungContentGlidesOnThenRestsInsideTheEdges()
    {
        using var ui = new UiHost();
        var scroll = View();
        scroll.inertia = true;
        ui.Move(Middle);
        ui.Press(Middle);
        // The pointer climbs to 35, 50, 65, 80, 95 and 110 above the middle. The first move passes
        // the 20-unit threshold and only starts the drag, so the content has followed 110 - 35 =
        // 75 units.
        for (var i = 1; i <= 6; i++)
            ui.Move(Middle + new Vector2(0, 20 + 15 * i));
        var released = scroll.content!.anchoredPosition.Y;
        Assert.Equal(75f, released, 2);
        ui.Release(Middle + new Vector2(0, 110));
        // Five seconds are enough for the glide to die out; the velocity is then compared with
        // exactly zero.
        ui.Host.RunFor(5f);
        var rest = scroll.content.anchoredPosition.Y;
        Assert.True(rest > released + 20f, $"glided to {rest}");
        Assert.True(rest <= 700f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void AButtonInsideStillClicksButADragScrollsInsteadAndMaskedItemsAreNotHit()
    {
        using var ui = new UiHost();
        var scroll = View();
        var button = Furrow.Engine.UI.CreateButton(scroll.content!.transform, "Item", "item");
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(300, 60));
        var hidden = Furrow.Engine.UI.CreateButton(scroll.content.transform, "Hidden", "hidden");
        // Anchored 500 below the content's top edge, while the viewport shows only the first 300.
        hidden.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(300, 60));
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("item"));
        hidden.onClick.AddListener(() => clicks.Add("hidden"));
        ui.Host.Step();

        ui.Click(UiHost.Centre(button));
        Assert.Equal(new[] { "item" }, clicks);
        ui.Click(UiHost.Centre(hidden)); // below the viewport: clipped away
        Assert.Equal(new[] { "item" }, clicks);

        var from = UiHost.Centre(button);
        // Drag moves in four steps of 37.5. The first starts the drag, which leaves 112.5 units of
        // scrolling, hence the bound of 100. The release must not count as a click although the
        // press began on the button.
        ui.Drag(from, from + new Vector2(0, 150));
        Assert.Equal(new[] { "item" }, clicks);
        Assert.True(scroll.content.anchoredPosition.Y > 100f);
    }

    /// <summary>The bar's sliding area is 294 high (y 393..687); its handle, 0.3 of it, starts at the top.</summary>
    [Fact]
    public void DraggingTheBarsHandleOrPressingItsTrackScrollsTheContent()
    {
        using var ui = new UiHost();
        var scroll = View();
        ui.Host.Step();
        var bar = scroll.verticalScrollbar!;
        var handle = bar.handleRect!.GetScreenRect();
        Assert.Equal(687f, handle.yMax, 2);
        Assert.Equal(294f * 0.3f, handle.height, 2);

        // Gripping 10 above the handle's centre shows that the handle keeps its offset to the
        // pointer and does not jump to it.
        var grip = handle.center + new Vector2(0, 10);
        ui.Drag(grip, grip - new Vector2(0, 100));
        // The handle can travel the 70 % of the track it does not cover, 205.8 units. Moving 100
        // down lowers the value by 0.486 to 0.514 and shifts the content by about 340. The full
        // 100 counts, with nothing lost to a drag threshold.
        var expected = 1f - 100f / (294f * 0.7f);
        Assert.Equal(expected, bar.value, 3);
        Assert.Equal(700f * (1f - expected), scroll.content!.anchoredPosition.Y, 1);

        // Back at the top, the handle covers y 598.8 to 687, so a click at 420 lands on bare
        // track. The value falls by the handle's size, 0.3, which is 210 of the 700 units.
        bar.value = 1f;
        ui.Click(new Vector2(1148, 420)); // on the track below the handle: one handle length down
        Assert.Equal(0.7f, bar.value, 3);
        Assert.Equal(210f, scroll.content.anchoredPosition.Y, 1);
    }
}
