/*
 * Checks where the HUD's parts lie on screen and whether their labels can be read. The layout test
 * opens the scene once for each window size and works on screen rectangles in pixels: parts must
 * lie within the window and the listed ones must not overlap. The other two tests look at the
 * control layouts, at the contrast of the name plate and at the captions of the pedal slider.
 * Screen y grows upwards in these rectangles.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.hud;

public class HudLayoutTests
{
    /// <summary>
    /// The sizes run from small to 4K and include one wider and several narrower than 16:9, so both
    /// width and height get to limit the scale.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 3840, 2160 }, { 2560, 1080 }, { 1080, 1350 },
    };

    private static readonly string[] Parts =
    {
        "TimerBox", "FuelGauge", "SpeedBox", "ReverseSign", "KeyHelpHint", "ProgressBar", "CashBox", "PauseButton", "CameraButton",
        "HornButton", "LiftButton", "ResetButton", "ActionCaption", "TaskButton", "DetachButton",
        "Controls/SwitchControlsButton", "Controls/Controls BUTTONS/LayoutNamePlate",
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryHudPartIsWholeInsideTheWindowAndClearOfTheOthers(int width, int height)
    {
        using var hud = new HudFixture(screen: new Vector2(width, height));
        // These parts depend on the state of the game; they are switched on together so that the
        // worst case is measured, and the step below lets the layout follow.
        foreach (var name in new[] { "ReverseSign", "ActionCaption", "DetachButton", "TaskButton" })
            hud.Find(name).SetActive(true);
        hud.Host.Step();
        // The HUD is laid out for 1920x1080 and takes the smaller ratio. At 800x600 that is
        // min(0.417, 0.556), so the 84 wide pause button measures 35 pixels.
        var scale = MathF.Min(width / 1920f, height / 1080f);
        Assert.Equal(84f * scale, hud.Find("PauseButton").GetComponent<RectTransform>()!.GetScreenRect().width, 1);
        var rects = Parts.Select(p => (Name: p, Rect: hud.Find(p).GetComponent<RectTransform>()!.GetScreenRect())).ToList();
        var selectables = hud.Hud.GetComponentsInChildren<Selectable>()
            .Select(s => (Name: s.name, Rect: s.GetComponent<RectTransform>()!.GetScreenRect()));
        foreach (var (name, r) in rects.Concat(selectables))
        {
            // Half a pixel is allowed on each side for rounding.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{name} {r} is not inside {width}x{height}");
        }
        // Pairs are taken from the named parts alone: a selectable can be one of those parts or
        // lie inside one, and would then count as overlapping it. Starting at i + 1 compares each
        // pair once and no part with itself.
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect}");
        }
    }

    [Fact]
    public void TheControlsLayoutNameHasADarkPlateAndAShadowSoItReadsOverWheatAndTheYard()
    {
        using var hud = new HudFixture();
        foreach (var layout in hud.Gm.Controls)
        {
            // Inactive children are included, because a layout that is not in use may be hidden.
            var label = layout.GetComponentsInChildren<Text>(true).Single(t => t.text.StartsWith("CONTROLS: "));
            var plate = label.transform.parent!.GetComponent<Image>();
            Assert.NotNull(plate);
            Assert.True(plate!.color.a >= 0.75f, "the plate is nearly opaque");
            Assert.True(Luminance(plate.color) < 0.1f, "the plate is dark");
            Assert.True(Luminance(label.color) > 0.6f, "the name is bright on it");
            Assert.True(plate.rectTransform.GetScreenRect().Contains(label.rectTransform.GetScreenRect().center));
            Assert.NotNull(label.GetComponent<Shadow>());
        }
    }

    [Fact]
    public void ThePedalSliderSaysItSpringsBackAndWhereItStaysAtFull()
    {
        using var hud = new HudFixture();
        // The pedal slider belongs to the control layout at index 1.
        var pedal = hud.Gm.Controls[1].transform.Find("PedalSlider")!;
        var texts = pedal.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.DoesNotContain(texts, t => t.Contains("CRUISE"));
        Assert.Contains("SPRINGS BACK", texts);
        Assert.Contains("STAYS FULL", texts);
        var holdMark = pedal.GetComponentsInChildren<Image>(true).Single(i => i.name == "HoldFull").rectTransform;
        var holdLabel = pedal.GetComponentsInChildren<Text>(true).Single(t => t.text == "STAYS FULL").rectTransform;
        // The caption's lower edge may be at most one pixel below the middle of the mark.
        Assert.True(holdLabel.GetScreenRect().yMin >= holdMark.GetScreenRect().center.Y - 1f, "the caption sits above the mark, over the zone it names");
    }

    /// <summary>
    /// Weighted brightness from 0 for black to 1 for white. Alpha is left out, which is why the
    /// plate's opacity is checked separately.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
