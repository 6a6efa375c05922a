/*
 * Drives a drop-down through simulated clicks and checks its open state, chosen value, caption and
 * what lies behind it. Scene builds the objects and one shared log, into which the full-screen
 * button writes "behind" and the drop-down writes "value n", so a test can tell which control took
 * a click. The tests then click through UiHost at points given by Item, and step the host where a
 * result is due a frame later.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>
/// A 280 x 48 drop-down in the middle of the screen (y 516..564) over a full-screen button; its list
/// opens below it, items 48 high, the first centred at y 488.
/// </summary>
public class DropdownTests
{
    /// <summary>A drop-down whose open list puts nothing behind itself.</summary>
    public sealed class NoBlockerDropdown : Dropdown
    {
        protected override GameObject? CreateBlocker(Canvas rootCanvas) => null;
    }

    /// <summary>
    /// Screen point at the centre of list item i. The list's top edge is at y 512, 4 below the
    /// drop-down, so Item(2) is 512 - 24 - 96 = 392.
    /// </summary>
    private static Vector2 Item(int i) => new(960, 512 - 24 - 48 * i);

    /// <summary>
    /// T selects the plain drop-down or the one without a blocker. The button is created first so
    /// that it lies beneath the drop-down, and the value listener is attached after the options are
    /// added, so filling the list can't put entries in the log.
    /// </summary>
    private static (Dropdown dropdown, List<string> log) Scene<T>() where T : Dropdown, new()
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var behind = Furrow.Engine.UI.CreateButton(canvas.transform, "Behind", "");
        behind.GetComponent<RectTransform>()!.Stretch();
        var log = new List<string>();
        behind.onClick.AddListener(() => log.Add("behind"));

        var rt = Furrow.Engine.UI.CreateElement("Crop", canvas.transform);
        rt.sizeDelta = new Vector2(280, 48);
        rt.gameObject.AddComponent<Image>();
        var caption = Furrow.Engine.UI.CreateText(rt.transform, "Label", "", 24, TextAnchor.MiddleLeft);
        caption.rectTransform.Stretch();
        var dropdown = rt.gameObject.AddComponent<T>();
        dropdown.captionText = caption;
        dropdown.AddOptions(new List<string> { "Wheat", "Corn", "Rice" });
        dropdown.onValueChanged.AddListener(v => log.Add($"value {v}"));
        return (dropdown, log);
    }

    [Fact]
    public void AClickOpensTheListAndPickingAnOptionSetsTheValueAndCloses()
    {
        using var ui = new UiHost();
        var (dropdown, log) = Scene<Dropdown>();
        ui.Host.Step();
        Assert.Equal("Wheat", dropdown.captionText!.text);

        ui.Click(UiHost.Centre(dropdown));
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.listObject!.GetComponentsInChildren<Button>();
        Assert.Equal(3, items.Length);
        Assert.Equal(Item(2).Y, UiHost.Centre(items[2]).Y, 2);

        ui.Click(Item(2));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("Rice", dropdown.captionText.text);
        Assert.Equal(new[] { "value 2" }, log);
        // The closed list's object is looked for after a frame has run; IsExpanded is already
        // false before that.
        ui.Host.Step();
        Assert.Null(dropdown.transform.Find("Dropdown List"));
    }

    [Fact]
    public void AClickOutsideTheOpenListOnlyClosesIt()
    {
        using var ui = new UiHost();
        var (dropdown, log) = Scene<Dropdown>();
        ui.Click(UiHost.Centre(dropdown));
        Assert.True(dropdown.IsExpanded);
        // The blocker takes this click: the list closes and the full-screen button logs nothing.
        ui.Click(new Vector2(200, 900));
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(log);

        ui.Click(UiHost.Centre(dropdown));
        ui.Click(UiHost.Centre(dropdown)); // the drop-down itself is behind the blocker too
        Assert.False(dropdown.IsExpanded);
        ui.Click(new Vector2(200, 900));
        Assert.Equal(new[] { "behind" }, log);
    }

    [Fact]
    public void WithoutABlockerClicksOutsideReachTheControlsBehind()
    {
        using var ui = new UiHost();
        var (dropdown, log) = Scene<NoBlockerDropdown>();
        ui.Click(UiHost.Centre(dropdown));
        // With nothing in between, the button gets the click and the list stays open.
        ui.Click(new Vector2(200, 900));
        Assert.Equal(new[] { "behind" }, log);
        Assert.True(dropdown.IsExpanded);
        ui.Click(Item(1));
        Assert.Equal(new[] { "behind", "value 1" }, log);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void TheListDrawsAboveLaterCanvasesAndClosesWhenTheDropdownIsHidden()
    {
        using var ui = new UiHost();
        var (dropdown, _) = Scene<Dropdown>();
        var over = Furrow.Engine.UI.CreateCanvas("Over", 10);
        var cover = Furrow.Engine.UI.CreateImage(over.transform, "Cover", Color.black);
        // Centred at y 540 - 100 = 440, which is Item(1), so both compete for the same point.
        cover.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(600, 100));
        ui.Click(UiHost.Centre(dropdown));
        Assert.Equal("Item 1: Corn", ui.Events.TopAt(Item(1)).gameObject!.name);

        dropdown.gameObject.SetActive(false);
        Assert.False(dropdown.IsExpanded);
        // Hiding clears IsExpanded at once, but the cover is tested as topmost after a frame.
        ui.Host.Step();
        Assert.Equal("Cover", ui.Events.TopAt(Item(1)).gameObject!.name);
    }
}
