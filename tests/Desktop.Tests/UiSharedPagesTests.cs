using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop.UI;
using Color = Furrow.Engine.Color;
using Texture2D = Furrow.Engine.Texture2D;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The UI's font sizes share texture pages with a white square for plain colour, so a HUD of panels and
/// labels in many sizes is a few GPU draws instead of one per change of size, plain opaque panels that
/// nothing before them overlaps are drawn first without blending, and glyphs are drawn without their
/// transparent padding; the picture is the one drawn in list order with a texture per size and padded
/// glyphs, and a frame of it makes no garbage.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiSharedPagesTests
{
    private readonly WindowFixture _window;

    public UiSharedPagesTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    /// <summary>
    /// A HUD in small: a framed box (an opaque edge under a translucent inside) over a coloured camera picture,
    /// labels of five sizes, regular and bold, an opaque badge over the inside and a label, an icon with a texture of its own between them, a plain panel
    /// after the icon and a label clipped by a mask.
    /// </summary>
    private static void BuildHud()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.3f, 0.5f, 0.7f);
        var canvas = Engine.UI.CreateCanvas();
        var edge = Engine.UI.CreateImage(canvas, "Edge", new Color(0.78f, 0.62f, 0.26f));
        edge.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, 150f), new Vector2(900f, 500f));
        var inside = Engine.UI.CreateImage(edge, "Inside", new Color(0.12f, 0.16f, 0.09f, 0.94f));
        inside.rectTransform.Stretch();
        inside.rectTransform.offsetMin = new Vector2(4f, 4f);
        inside.rectTransform.offsetMax = new Vector2(-4f, -4f);
        var sizes = new[] { (11, true), (16, false), (27, true), (40, false), (80, true) };
        for (var i = 0; i < sizes.Length; i++)
        {
            var (size, bold) = sizes[i];
            var label = Engine.UI.CreateText(inside, $"Label {size}", $"Harvest {size} %", size);
            label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            label.color = i % 2 == 0 ? Color.white : new Color(0.98f, 0.84f, 0.38f);
            label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f - 90f * i), new Vector2(860f, 100f));
        }
        // An opaque badge over the translucent inside and a label: it must stay over them.
        var badge = Engine.UI.CreateImage(inside, "Badge", new Color(0.8f, 0.1f, 0.1f));
        badge.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 200f), new Vector2(120f, 60f));

        var texture = new Texture2D(8, 8) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
                texture.SetPixel(x, y, (x + y) % 3 == 0 ? new Color(1f, 0.2f, 0.1f, 0.8f) : new Color(0.1f, 0.9f, 0.3f, 1f));
        }
        texture.Apply();
        var icon = Engine.UI.CreateImage(canvas, "Icon", Color.white);
        icon.sprite = Sprite.Create(texture);
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(500f, 300f), new Vector2(200f, 200f));
        var after = Engine.UI.CreateImage(canvas, "After the icon", new Color(0.25f, 0.3f, 0.36f, 0.72f));
        after.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(500f, -100f), new Vector2(400f, 300f));
        var caption = Engine.UI.CreateText(after, "Caption", "START / STOP", 21);
        caption.fontStyle = FontStyle.Bold;

        var masked = Engine.UI.CreateImage(canvas, "Masked", new Color(0.33f, 0.6f, 0.2f));
        masked.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-300f, -350f), new Vector2(300f, 120f));
        masked.gameObject.AddComponent<RectMask>();
        var clipped = Engine.UI.CreateText(masked, "Clipped", "SWITCH CONTROLS AND MORE", 34);
        clipped.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 100f));
    }

    /// <summary>Draws the HUD with the older drawing switched on or off, and returns the picture.</summary>
    private Picture DrawWith(bool sharedPages, bool opaqueFirst, bool tightGlyphs = true)
    {
        UiFontSet.SharedPages = sharedPages;
        UiPainter.OpaqueFirst = opaqueFirst;
        FontAtlas.TightGlyphs = tightGlyphs;
        return _window.Draw(2);
    }

    [DisplayTheory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void TheHudLooksTheSameAsDrawnInListOrderWithATexturePerSize(bool sharedPages, bool opaqueFirst, bool tightGlyphs)
    {
        BuildHud();
        try
        {
            var older = DrawWith(false, false, false);
            var newer = DrawWith(sharedPages, opaqueFirst, tightGlyphs);

            var differing = 0;
            (int, int)? first = null;
            for (var y = 0; y < newer.Height; y++)
            {
                for (var x = 0; x < newer.Width; x++)
                {
                    var (a, b) = (newer.At(x, y), older.At(x, y));
                    if (a.r != b.r || a.g != b.g || a.b != b.b)
                    {
                        differing++;
                        first ??= (x, y);
                    }
                }
            }
            if (first is var (fx, fy))
                Assert.Fail($"{differing} pixels differ from the older drawing, the first at ({fx}, {fy}): {newer.At(fx, fy)} against {older.At(fx, fy)}");
            if (opaqueFirst)
            {
                // The edge (nothing under it), the plain panels and buttons nothing earlier overlaps.
                Assert.True(UiPainter.LastOpaqueFirst >= 1, "no opaque panel was drawn first");
            }
        }
        finally
        {
            UiFontSet.SharedPages = true;
            UiPainter.OpaqueFirst = true;
            FontAtlas.TightGlyphs = true;
        }
    }

    [DisplayFact]
    public void AHudOfManyFontSizesIsAFewDraws()
    {
        // From no pages: what other tests drew before may have filled the first.
        _window.Draw();
        UiPainter.Fonts!.Unload();
        BuildHud();
        try
        {
            DrawWith(false, true);
            var perSizeDraws = UiPainter.LastDraws;
            DrawWith(true, true);
            var sharedDraws = UiPainter.LastDraws;

            // Shared: the opaque pass, the panels and labels up to the icon, the icon, what follows it, the clipped part.
            Assert.True(sharedDraws <= 5, $"the shared pages took {sharedDraws} draws (a texture per size: {perSizeDraws})");
            Assert.True(perSizeDraws > sharedDraws + 3, $"a texture per size took {perSizeDraws} draws, the shared pages {sharedDraws}");
            // Every size the HUD uses is on one page, so its panels and labels need not change texture.
            var pages = UiPainter.LastList.TextRunSpan.ToArray().Select(r => UiPainter.Fonts!.Get(r.PixelSize, r.Bold))
                .Select(a => a.OnPage ? a.Font.Texture.Id : 0u).Distinct().ToArray();
            Assert.True(pages.Length == 1 && pages[0] != 0, $"the HUD's sizes are on textures {string.Join(", ", pages)}");
        }
        finally
        {
            UiFontSet.SharedPages = true;
        }
    }

    [DisplayFact]
    public void AFrameOfTheHudMakesNoGarbage()
    {
        BuildHud();
        var host = _window.Window;
        // Warm up through one of the host's GPU sweeps, which frees what earlier tests left behind (the frame
        // count goes on from test to test), so the frames counted are the HUD's alone and no sweep falls among them.
        for (var i = 0; i < 10 || (host.Frames % Engine.Desktop.DesktopHost.GpuSweepFrames != 1 && i < 2 * Engine.Desktop.DesktopHost.GpuSweepFrames); i++)
            host.Step();
        var frames = new long[60];
        for (var i = 0; i < frames.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            frames[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(frames.Sum() == 0, $"frames of the HUD allocated {frames.Sum()} B in all (largest {frames.Max()} B, in frame {Array.IndexOf(frames, frames.Max())})");
    }
}
