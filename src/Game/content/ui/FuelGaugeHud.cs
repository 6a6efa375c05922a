/*
 * Builds the gauge's box, caption, track, fill and per cent text in one pass, then hands the fill
 * and both texts to a FuelGauge component, which the caller gets back; the full bar and "100 %"
 * are only starting values.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The fuel gauge's box in the HUD's top row, right of the timer: its caption, a bar and the per cent on the bar.</summary>
public static class FuelGaugeHud
{
    public static FuelGauge Build(RectTransform hud)
    {
        var box = UI.CreateImage(hud.transform, "FuelGauge", UiKit.HudBox);
        box.raycastTarget = false;
        box.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(296f, -24f), new Vector2(260f, 84f));
        var caption = UiKit.Label(box.transform, "Caption", FuelGauge.Title, 22, UiKit.Title, new Vector2(0f, 24f), new Vector2(240f, 30f),
            style: FontStyle.Bold);
        var track = UI.CreateImage(box.transform, "Track", new Color(0.04f, 0.05f, 0.04f, 0.95f));
        track.raycastTarget = false;
        // Measured from the box's centre, the track spans y -32 to 8 and the caption above it 9 to
        // 39, so growing either makes them overlap.
        track.rectTransform.Place(UiKit.Center, new Vector2(0f, -12f), new Vector2(228f, 40f), UiKit.Center);
        var fill = UI.CreateImage(track.transform, "Fill", Color.white);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        // Insets the fill by 3 units per side, leaving 222 x 34 inside the 228 x 40 track as a
        // dark border.
        fill.rectTransform.offsetMin = new Vector2(3f, 3f);
        fill.rectTransform.offsetMax = new Vector2(-3f, -3f);
        // Created after the fill under the same parent, so the text draws over the bar.
        var percent = UiKit.Label(track.transform, "Percent", "100 %", 28, Color.white, Vector2.Zero, new Vector2(220f, 38f), style: FontStyle.Bold);
        MachineHud.Shade(percent.gameObject);
        return hud.gameObject.AddComponent<FuelGauge>(g =>
        {
            g.fill = fill;
            g.percentText = percent;
            g.caption = caption;
        });
    }
}
