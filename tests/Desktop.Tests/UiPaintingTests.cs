/*
 * Draws small UI scenes in the shared window and checks both the pixels read back and the static
 * counters UiPainter keeps of flushes, draws and picture copies. Because the counters are shared,
 * a test reads them straight after the Draw they describe, or compares them with a value noted
 * just before it. The constructor empties the scene, and each test then adds WindowCamera's black
 * background, which the expected colours rely on.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop.UI;
using Color = Furrow.Engine.Color;
using Color32 = Furrow.Engine.Color32;

namespace Furrow.Desktop.Tests;

/// <summary>What the UI painter sends to the GPU, and what comes out in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiPaintingTests
{
    /// <summary>
    /// Screen position of the window's middle, where elements placed at the canvas centre are
    /// sampled.
    /// </summary>
    private static readonly Vector3 Centre = new(WindowFixture.Width / 2f, WindowFixture.Height / 2f, 0f);

    private readonly WindowFixture _window;

    public UiPaintingTests(WindowFixture window)
    {
        _window = window;
        // Without a display Host is null and Reset would throw.
        if (window.Host is not null)
            window.Reset();
    }

    private static Camera WindowCamera()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        return camera;
    }

    /// <summary>
    /// Compares in steps of 255 after converting the expected colour to bytes, and ignores alpha.
    /// With the default tolerance, white accepts channels down to 252.
    /// </summary>
    private static bool Near(Color expected, Color32 actual, int tolerance = 3)
    {
        Color32 e = expected;
        return Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance;
    }

    [DisplayFact]
    public void ElementsUnderOneMaskShareOneScissorAndOneFlush()
    {
        WindowCamera();
        var canvas = Engine.UI.CreateCanvas();
        var panel = Engine.UI.CreateImage(canvas, "Masked panel", Color.gray);
        panel.rectTransform.sizeDelta = new Vector2(600f, 600f);
        panel.gameObject.AddComponent<RectMask>();
        // A bar twice as wide as the mask through its middle, then labels and squares in turn: each one
        // is a batch of its own, all under the same clip.
        var bar = Engine.UI.CreateImage(panel, "Bar", Color.blue);
        // Reaches 700 units to each side of the centre while the mask ends at 300, so an unclipped
        // bar would show on both sides.
        bar.rectTransform.sizeDelta = new Vector2(1400f, 60f);
        for (var i = 0; i < 6; i++)
        {
            // Runs from x = -220 to 230 in steps of 90. With a half size of 30 each element stays
            // inside the mask and clear of its neighbours and the bar.
            var at = new Vector2(-220f + 90f * i, 200f);
            if (i % 2 == 0)
                Engine.UI.CreateImage(panel, $"Square {i}", Color.red).rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(60f, 60f));
            else
                Engine.UI.CreateText(panel, $"Label {i}", "A", 40).rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(60f, 60f));
        }

        var picture = _window.Draw(2);

        // Entering the clip and the end of the UI: the clip is set once for all seven batches under it.
        Assert.Equal(2, UiPainter.LastFlushes);
        Assert.True(Near(Color.blue, picture.At(Centre)), $"the bar's middle is {picture.At(Centre)}");
        // 192 pixels right of the middle. The check proves clipping only while this point lies
        // past the mask's edge and still within the bar's full length.
        var beyond = picture.At(Centre + new Vector3(WindowFixture.Width * 0.3f, 0f, 0f));
        Assert.True(Near(Color.black, beyond), $"the bar shows past the mask: {beyond}");
    }

    [DisplayFact]
    public void PanelsAndTheirLabelsOfOneFontSizeAreOneDrawAndLookTheSame()
    {
        WindowCamera();
        var canvas = Engine.UI.CreateCanvas();
        var labels = new List<Text>();
        for (var i = 0; i < 4; i++)
        {
            var panel = Engine.UI.CreateImage(canvas, $"Panel {i}", new Color(0.2f, 0.3f, 0.4f, 0.8f));
            // Centres at -600, -200, 200 and 600 with a width of 300 leave gaps of 100, so no
            // panel overlaps another.
            panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-600f + 400f * i, 0f), new Vector2(300f, 200f));
            var label = Engine.UI.CreateText(panel, "Label", "OK", 60);
            label.color = Color.white;
            labels.Add(label);
        }

        var picture = _window.Draw(2);

        // Panel, label, panel, label...: eight batches of the draw list, one draw on the GPU.
        Assert.Equal(1, UiPainter.LastDraws);
        // A tenth of the way in from the panel's corner, away from the label's letters.
        var panelAt = picture.At(UiHostPoint(labels[0].transform.parent!.GetComponent<RectTransform>()!, 0.1f));
        // The panel's colour at alpha 0.8 over black: 0.2, 0.3 and 0.4 become 0.16, 0.24 and 0.32.
        Assert.True(Near(new Color(0.16f, 0.24f, 0.32f), panelAt, 4), $"the panel over black is {panelAt}");
        var lit = 0;
        foreach (var label in labels)
        {
            var r = label.rectTransform.GetScreenRect();
            // Scans one row of pixels through the label's middle. The count is summed over all
            // four labels, so it shows that text was drawn, not that each label was.
            for (var x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                if (Near(Color.white, picture.At(x, (int)r.center.Y), 8))
                    lit++;
            }
        }
        Assert.True(lit > 20, $"the labels drew {lit} white pixels across their middles");
    }

    private static Vector3 UiHostPoint(RectTransform rt, float fraction)
    {
        var r = rt.GetScreenRect();
        return new Vector3(r.xMin + r.width * fraction, r.yMin + r.height * fraction, 0f);
    }

    [DisplayFact]
    public void ACameraPictureOnTheUiShowsEachRedrawAndIsCopiedOnlyWhenRedrawn()
    {
        WindowCamera();
        var target = new RenderTexture(64, 64);
        var pictureCamera = new GameObject("picture camera").AddComponent<Camera>();
        // This camera draws into the texture, while the one from WindowCamera draws the window the
        // UI lies over.
        pictureCamera.targetTexture = target;
        pictureCamera.clearFlags = CameraClearFlags.SolidColor;
        pictureCamera.backgroundColor = Color.green;
        var canvas = Engine.UI.CreateCanvas();
        var image = Engine.UI.CreateElement("Map", canvas).gameObject.AddComponent<RawImage>();
        image.texture = target;
        image.rectTransform.sizeDelta = new Vector2(400f, 400f);

        Assert.True(Near(Color.green, _window.Draw(2).At(Centre)));

        pictureCamera.backgroundColor = Color.red;
        // Noted after the green frames, so the difference below belongs to the single red frame
        // alone.
        var copies = UiPainter.PictureCopiesTaken;
        Assert.True(Near(Color.red, _window.Draw().At(Centre)), "a redrawn picture shows in the same frame");
        Assert.Equal(copies + 1, UiPainter.PictureCopiesTaken);

        // The camera rests (the mini-map between its redraws): the last picture stays, and is not copied again.
        pictureCamera.enabled = false;
        // Blue is a marker: if the resting camera still drew, the middle would turn blue instead
        // of staying red for the three frames.
        pictureCamera.backgroundColor = Color.blue;
        copies = UiPainter.PictureCopiesTaken;
        Assert.True(Near(Color.red, _window.Draw(3).At(Centre)));
        Assert.Equal(copies, UiPainter.PictureCopiesTaken);

        // The blue set during the rest must appear in the very next frame, which shows that the
        // kept copy is replaced once the camera draws again.
        pictureCamera.enabled = true;
        Assert.True(Near(Color.blue, _window.Draw().At(Centre)));
    }
}
