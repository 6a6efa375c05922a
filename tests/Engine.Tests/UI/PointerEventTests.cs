/*
 * Checks which object receives each pointer event, and in what order, as the pointer moves,
 * presses, drags and releases. Box and Logged build images whose PointerLog components write
 * "name:event" into a list, so events from several objects form one sequence. UiHost plays the
 * input, and the tests compare the sequence, click counts, hover answers or button tint with what
 * that input should cause.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Anchor and pivot are the bottom-left corner, so for a child of the canvas "at" is the screen
    /// position of the box's own bottom-left corner. For a nested box it counts from the parent's
    /// corner.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var image = Furrow.Engine.UI.CreateImage(parent, name, Color.white);
        image.rectTransform.Place(new Vector2(0, 0), at, size, new Vector2(0, 0));
        return image;
    }

    /// <summary>
    /// Components given the same list share one timeline, which is what lets a test check order
    /// across objects.
    /// </summary>
    private static PointerLog Logged(Component c, List<string> log)
    {
        var l = c.gameObject.AddComponent<PointerLog>();
        l.Events = log;
        return l;
    }

    [Fact]
    public void PressDragAndReleaseArriveInOrderAndDragWaitsForTheThreshold()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var log = new List<string>();
        var box = Box(canvas.transform, "A", new Vector2(100, 100), new Vector2(400, 400));
        Logged(box, log);

        var p = new Vector2(200, 200);
        ui.Move(p);
        ui.Press(p);
        ui.Move(p + new Vector2(5, 0)); // under the 10 px threshold: no drag yet
        Assert.Equal(new[] { "A:enter", "A:down" }, log);
        // 30 px from the press passes the threshold, and this one move brings both beginDrag and
        // the first drag.
        ui.Move(p + new Vector2(30, 0));
        ui.Move(p + new Vector2(60, 0));
        ui.Release(p + new Vector2(60, 0));
        ui.Move(new Vector2(900, 900));
        // The box handles both press and drag, so the click still arrives after a drag; it comes
        // between up and endDrag. Exit waits for the move to (900, 900), outside the box.
        Assert.Equal(new[] { "A:enter", "A:down", "A:beginDrag", "A:drag", "A:drag", "A:up", "A:click", "A:endDrag", "A:exit" }, log);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOverTheSameButton()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var a = Furrow.Engine.UI.CreateButton(canvas.transform, "A", "a");
        var b = Furrow.Engine.UI.CreateButton(canvas.transform, "B", "b");
        a.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-200, 0);
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 0);
        var clicks = new List<string>();
        a.onClick.AddListener(() => clicks.Add("A"));
        b.onClick.AddListener(() => clicks.Add("B"));

        ui.Move(UiHost.Centre(a));
        ui.Press(UiHost.Centre(a));
        ui.Move(UiHost.Centre(b));
        ui.Release(UiHost.Centre(b));
        Assert.Empty(clicks);

        // (5, 5) is an empty corner: a press that began on no button gives no click when released
        // over A.
        ui.Press(new Vector2(5, 5));
        ui.Move(UiHost.Centre(a));
        ui.Release(UiHost.Centre(a));
        Assert.Empty(clicks);

        ui.Click(UiHost.Centre(b));
        Assert.Equal(new[] { "B" }, clicks);
    }

    /// <summary>
    /// Ways for Top to lie over Bottom at the clicked point. In the first two Top takes the press;
    /// in the last three it is passed over and Bottom gets it.
    /// </summary>
    public enum Cover
    {
        LaterSibling,
        HigherCanvas,
        TopIsNoRaycastTarget,
        TopGroupLetsThrough,
        TopInactive,
    }

    [Theory]
    [InlineData(Cover.LaterSibling, "Top")]
    [InlineData(Cover.HigherCanvas, "Top")]
    [InlineData(Cover.TopIsNoRaycastTarget, "Bottom")]
    [InlineData(Cover.TopGroupLetsThrough, "Bottom")]
    [InlineData(Cover.TopInactive, "Bottom")]
    public void TheTopmostRaycastTargetGetsThePress(Cover cover, string expected)
    {
        using var ui = new UiHost();
        var log = new List<string>();
        Image bottom, top;
        if (cover == Cover.HigherCanvas)
        {
            // The higher canvas comes first in the hierarchy but draws on top.
            var high = Furrow.Engine.UI.CreateCanvas("High", 5);
            var low = Furrow.Engine.UI.CreateCanvas("Low", 0);
            top = Box(high.transform, "Top", new Vector2(100, 100), new Vector2(200, 200));
            bottom = Box(low.transform, "Bottom", new Vector2(100, 100), new Vector2(200, 200));
        }
        else
        {
            var canvas = Furrow.Engine.UI.CreateCanvas();
            bottom = Box(canvas.transform, "Bottom", new Vector2(100, 100), new Vector2(200, 200));
            top = Box(canvas.transform, "Top", new Vector2(150, 150), new Vector2(200, 200));
        }
        Logged(bottom, log);
        // Top has a log in every case, so a missing "Top:click" shows that it was not hit, not
        // that it had nothing to handle the event.
        Logged(top, log);
        switch (cover)
        {
            case Cover.TopIsNoRaycastTarget:
                top.raycastTarget = false;
                break;
            case Cover.TopGroupLetsThrough:
                top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case Cover.TopInactive:
                top.gameObject.SetActive(false);
                break;
        }
        // Inside both boxes in every case: Bottom covers 100..300 on each axis, and Top covers
        // 150..350, or 100..300 on the higher canvas.
        ui.Click(new Vector2(180, 180));
        Assert.Contains($"{expected}:click", log);
        // One click in the whole log means the box that lost received none.
        Assert.Single(log, e => e.EndsWith(":click"));
        Assert.Equal(expected, ui.Events.pointer.pointerCurrentRaycast.gameObject!.name);
    }

    [Fact]
    public void DisabledButtonsGetNothingButStillCoverWhatIsBehind()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var log = new List<string>();
        // Panel fills the screen and is a sibling of the button, not its parent. Events can't
        // bubble to it, so a "Panel:click" would mean that the button no longer covers it.
        var panel = Box(canvas.transform, "Panel", Vector2.Zero, new Vector2(1920, 1080));
        Logged(panel, log);
        var button = Furrow.Engine.UI.CreateButton(canvas.transform, "Button", "x");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var at = UiHost.Centre(button);

        button.interactable = false;
        ui.Click(at);
        Assert.Equal(0, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.DoesNotContain("Panel:click", log);

        button.interactable = true;
        var group = button.gameObject.AddComponent<CanvasGroup>();
        // The button's own flag is on again, so it is the group alone that stops this click; the
        // next click, with the group switched back on, counts.
        group.interactable = false;
        ui.Click(at);
        Assert.Equal(0, clicks);

        group.interactable = true;
        ui.Click(at);
        Assert.Equal(1, clicks);

        button.enabled = false; // the component off: the image still catches the pointer, nothing responds
        ui.Click(at);
        Assert.Equal(1, clicks);
        // The log is never cleared, so this covers all four clicks.
        Assert.DoesNotContain("Panel:click", log);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAndADragOfAnAncestorCancelsTheClick()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var log = new List<string>();
        var area = Box(canvas.transform, "Area", Vector2.Zero, new Vector2(1000, 1000));
        Logged(area, log);
        var button = Furrow.Engine.UI.CreateButton(area.transform, "Button", "label");
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 100), Vector2.Zero);
        // The hit object is now the label, a child of the button, so the click has to go up one
        // level to be handled.
        button.transform.Find("Text")!.GetComponent<Text>()!.raycastTarget = true; // the label catches, the button handles
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Click(new Vector2(200, 150));
        Assert.Equal(1, clicks);
        // The search stops at the nearest handler: the button takes down and click, and Area,
        // further up, sees neither.
        Assert.DoesNotContain("Area:click", log);
        Assert.DoesNotContain("Area:down", log);

        // Removes what the click left in the log, so the next comparison holds the drag's events
        // alone.
        log.Clear();
        // The button handles the press but not the drag, so Area becomes the drag target. Once
        // that drag begins the press is given up: the count stays at 1, and Area gets no up or
        // click because the press was never its own.
        ui.Drag(new Vector2(200, 150), new Vector2(200, 400));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Area:beginDrag", "Area:drag", "Area:drag", "Area:drag", "Area:drag", "Area:endDrag" }, log);
        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredChainUpToTheSharedParent()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var log = new List<string>();
        var parent = Box(canvas.transform, "Parent", Vector2.Zero, new Vector2(500, 500));
        var child = Box(parent.transform, "Child", new Vector2(100, 100), new Vector2(100, 100));
        var other = Box(canvas.transform, "Other", new Vector2(600, 0), new Vector2(100, 100));
        Logged(parent, log);
        Logged(child, log);
        Logged(other, log);

        ui.Move(new Vector2(150, 150));
        // Still inside Parent (0..500) but outside Child (100..200), so Child alone is left.
        ui.Move(new Vector2(300, 300));
        // Parent and Other share just the canvas, so Parent is exited before Other is entered.
        ui.Move(new Vector2(650, 50));
        ui.Move(new Vector2(1500, 900));
        Assert.Equal(new[] { "Child:enter", "Parent:enter", "Child:exit", "Parent:exit", "Other:enter", "Other:exit" }, log);
    }

    [Fact]
    public void ThePointerCountsAsOverTheUIWhileOverATargetOrHoldingAPressThatBeganThere()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var slider = Furrow.Engine.UI.CreateSlider(canvas.transform, "Slider");
        var on = UiHost.Centre(slider);
        var off = new Vector2(100, 100);

        ui.Move(off);
        Assert.False(EventSystem.IsPointerOverUI());
        ui.Move(on);
        Assert.True(EventSystem.IsPointerOverUI());
        ui.Press(on);
        ui.Move(off);
        // The press began on the slider and is still held, so IsPointerOverUI stays true away from
        // it, while IsPointerOverGameObject looks at the current position alone. Releasing ends
        // the hold.
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.False(ui.Events.IsPointerOverGameObject());
        ui.Release(off);
        Assert.False(EventSystem.IsPointerOverUI());

        ui.Press(off);
        ui.Move(on);
        Assert.True(EventSystem.IsPointerOverUI()); // over it now, though the press began on the world
        ui.Release(on);
    }

    [Fact]
    public void EventTriggerEntriesReceiveTheirEventsWithPositions()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var wheel = Box(canvas.transform, "Wheel", new Vector2(100, 100), new Vector2(300, 300));
        var trigger = wheel.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.AddListener(EventTriggerType.PointerDown, e => seen.Add($"down {e.position.X}"));
        trigger.AddListener(EventTriggerType.Drag, e => { seen.Add($"drag {e.position.X} {e.delta.X}"); e.Use(); });
        trigger.AddListener(EventTriggerType.EndDrag, e => seen.Add($"end {e.position.X}"));
        // Reports pressPosition, so it gives 200 although the release happens at 280.
        trigger.AddListener(EventTriggerType.PointerUp, e => seen.Add($"up {e.pressPosition.X}"));

        // Two steps of 40 px each. The first already passes the drag threshold and reports its
        // full 40 as delta.
        ui.Drag(new Vector2(200, 200), new Vector2(280, 200), steps: 2);
        Assert.Equal(new[] { "down 200", "drag 240 40", "drag 280 40", "up 200", "end 280" }, seen);
    }

    [Fact]
    public void ButtonTintFollowsHoverPressAndDisable()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var button = Furrow.Engine.UI.CreateButton(canvas.transform, "Button", "x");
        var colors = button.colors;
        colors.highlightedColor = new Color(0.9f, 0.9f, 0.9f);
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        colors.disabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        colors.fadeDuration = 0.05f;
        // The edited colours take effect through this assignment.
        button.colors = colors;
        var image = button.image!;
        var at = UiHost.Centre(button);

        ui.Move(at);
        // The tint is compared exactly, so these steps must outlast the 0.05 fade.
        ui.Host.Step(5);
        Assert.Equal(colors.highlightedColor, image.TintColor);
        ui.Press(at);
        ui.Host.Step(5);
        Assert.Equal(colors.pressedColor, image.TintColor);
        ui.Release(at);
        // The pointer is still over the button, so the check below also shows that disabled wins
        // over highlighted.
        button.interactable = false;
        ui.Host.Step(5);
        Assert.Equal(colors.disabledColor, image.TintColor);
        // The tint reaches the drawn vertices: alpha 0.5 is stored as a byte, and 127 or 128 over
        // 255 both round to 0.50.
        Assert.Equal(0.5f, ui.Draw().Vertices[0].Color.a / 255f, 2);
    }
}
