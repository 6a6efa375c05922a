/*
 * Checks the geometry, order, clipping and colours in the draw list built from UI elements,
 * without rendering anything. Each test creates elements on a canvas, calls Draw on the UiHost and
 * measures the vertices, text runs and commands it returns. Area and Centroid judge filled images
 * by how much is covered and where, so those tests do not depend on how a shape is cut into
 * triangles. The expected positions assume a 1920 x 1080 screen with its centre at (960, 540) and
 * y growing upwards.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Adds up the triangles in a range of vertices, three to each. Half the absolute cross product
    /// of two edges is a triangle's area whichever way it winds; triangles that overlap would count
    /// twice.
    /// </summary>
    private static float Area(UiDrawList list, int fromVertex, int count)
    {
        var area = 0f;
        for (var i = fromVertex; i + 2 < fromVertex + count; i += 3)
        {
            var a = list.Vertices[i].Position;
            var b = list.Vertices[i + 1].Position;
            var c = list.Vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Mean of the triangle centres, each weighted by its area, so splitting a shape differently
    /// leaves the result the same. The list needs at least one triangle with area, or the division
    /// gives NaN.
    /// </summary>
    private static Vector2 Centroid(UiDrawList list)
    {
        var sum = Vector2.Zero;
        var total = 0f;
        for (var i = 0; i + 2 < list.Vertices.Count; i += 3)
        {
            var a = list.Vertices[i].Position;
            var b = list.Vertices[i + 1].Position;
            var c = list.Vertices[i + 2].Position;
            var w = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            sum += (a + b + c) / 3f * w;
            total += w;
        }
        return sum / total;
    }

    /// <summary>
    /// A white filled image in the middle of a new canvas. At the default size it covers 860..1060
    /// across and 440..640 up, 40,000 square pixels. The UiHost must exist before this is called.
    /// </summary>
    private static Image Square(float size = 200f)
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var image = Furrow.Engine.UI.CreateImage(canvas.transform, "Fill", Color.white);
        image.rectTransform.sizeDelta = new Vector2(size, size);
        image.type = Image.Type.Filled;
        return image;
    }

    /// <summary>
    /// The centre shows which side the fill starts from. A quarter of the width is 50 pixels: from
    /// origin 0 it covers 860..910, centre 885; from origin 1 it covers 1010..1060, centre 1035.
    /// Vertically, origin 0 is the bottom: half the height covers 440..540, centre 490.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 885f, 540f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 1035f, 540f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 960f, 490f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.1f, 960f, 630f)]
    public void LinearFillsCoverTheirShareFromTheOriginSide(Image.FillMethod method, int origin, float amount, float cx, float cy)
    {
        using var ui = new UiHost();
        var image = Square();
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var list = ui.Draw();
        Assert.Equal(amount * 200f * 200f, Area(list, 0, list.Vertices.Count), 1);
        var c = Centroid(list);
        Assert.Equal(cx, c.X, 1);
        Assert.Equal(cy, c.Y, 1);
    }

    /// <summary>
    /// The amounts are multiples of an eighth on purpose: each 45 degree slice of a square is a
    /// triangle of 100 x 100 / 2 = 5000, exactly an eighth of the area. At angles between, the
    /// share of the area differs from the share of the turn.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    public void RadialFillSweepsItsShareOfASquare(float amount)
    {
        using var ui = new UiHost();
        var image = Square();
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = amount;
        var list = ui.Draw();
        Assert.Equal(amount * 200f * 200f, Area(list, 0, list.Vertices.Count), 0);
    }

    /// <summary>
    /// A quarter turn from the bottom fills one lower quadrant: the left one clockwise, the right
    /// one otherwise. The sign of the distance from x = 960 tells them apart, and y stays below 540
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void RadialFillFromTheBottomTurnsClockwiseToTheLeft(bool clockwise, float side)
    {
        using var ui = new UiHost();
        var image = Square();
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Bottom;
        image.fillClockwise = clockwise;
        image.fillAmount = 0.25f;
        var c = Centroid(ui.Draw());
        Assert.Equal(side, MathF.Sign(c.X - 960f));
        Assert.True(c.Y < 540f);
    }

    [Fact]
    public void ElementsDrawInCanvasOrderThenHierarchyAndMasksClip()
    {
        using var ui = new UiHost();
        // The canvas with the higher order is created first, so drawing in order of creation would
        // fail the test.
        var high = Furrow.Engine.UI.CreateCanvas("High", 3);
        var low = Furrow.Engine.UI.CreateCanvas("Low", 1);
        Furrow.Engine.UI.CreateImage(high.transform, "H", Color.red);
        var parent = Furrow.Engine.UI.CreateImage(low.transform, "L1", Color.green);
        parent.gameObject.AddComponent<RectMask>();
        var child = Furrow.Engine.UI.CreateImage(parent.transform, "L1a", Color.blue);
        // Wider than its parent, whose 100 x 100 square is the mask, so there is something to
        // clip.
        child.rectTransform.sizeDelta = new Vector2(300, 50);
        Furrow.Engine.UI.CreateImage(low.transform, "L2", Color.white);

        var list = ui.Draw();
        // One quad (six vertices) per image, in draw order; the mask clips its children, not itself.
        var quads = Enumerable.Range(0, list.Vertices.Count / 6).Select(q => (Color)list.Vertices[q * 6].Color).ToList();
        Assert.Equal(new[] { Color.green, Color.blue, Color.white, Color.red }, quads);
        // Finds the one command whose vertex range holds the quad's first vertex; Single throws if
        // no command or more than one covers it.
        UiCommand CommandOf(int quad) => list.Commands.Single(c => c.Kind == UiCommandKind.Triangles && c.Start <= quad * 6 && quad * 6 < c.Start + c.Count);
        var masked = CommandOf(1);
        Assert.True(masked.Clipped);
        // The parent's square around the screen centre: 960 - 50 = 910 and 540 - 50 = 490.
        Assert.Equal((910, 490, 100, 100), (masked.ClipX, masked.ClipY, masked.ClipWidth, masked.ClipHeight));
        Assert.False(CommandOf(0).Clipped);
        Assert.False(CommandOf(2).Clipped);
        Assert.Equal(3, list.Commands.Count); // the last two quads share a batch
    }

    /// <summary>
    /// Alphas multiply down the tree and are then rounded to bytes: 0.8 x 0.5 x 255 = 102 for the
    /// panel, 0.5 x 255 = 127.5, so 128, for the label, and 0.25 x 255 = 63.75, so 64, for its
    /// shadow.
    /// </summary>
    [Fact]
    public void GroupAlphaFadesTheSubtreeAndShadowsDrawFirst()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var panel = Furrow.Engine.UI.CreateImage(canvas.transform, "Panel", new Color(1, 1, 1, 0.8f));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = Furrow.Engine.UI.CreateText(panel.transform, "Label", "Hi", 20);
        label.color = Color.white;
        var shadow = label.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(2, -2);

        var list = ui.Draw();
        Assert.Equal(102, list.Vertices[0].Color.a); // 0.8 x 0.5
        Assert.Equal(2, list.TextRuns.Count);
        // The shadow must come first in the list, or it would cover the text it belongs to.
        var (back, front) = (list.TextRuns[0], list.TextRuns[1]);
        Assert.Equal(front.Baseline + new Vector2(2, -2), back.Baseline);
        Assert.Equal(64, back.Color.a); // shadow 0.5 x group 0.5
        Assert.Equal(128, front.Color.a);
    }

    /// <summary>
    /// Borders of 10 cut the sprite into nine patches of two triangles each. On screen the borders
    /// stay 10 pixels wide while the middle grows to 80 x 40; in the texture all three columns are
    /// 10 / 30 wide, so the cuts lie at 1/3 and 2/3.
    /// </summary>
    [Fact]
    public void ASlicedSpriteKeepsItsBordersAndStretchesTheMiddle()
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var texture = new Texture2D(30, 30);
        var image = Furrow.Engine.UI.CreateImage(canvas, "Panel", Color.white);
        image.sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        image.type = Image.Type.Sliced;
        image.rectTransform.sizeDelta = new Vector2(100, 60); // screen x 910..1010, y 510..570

        var list = ui.Draw();
        Assert.Equal(9 * 6, list.Vertices.Count);
        // Four distinct values on an axis also prove that neighbouring patches share their edges
        // exactly; a small gap would add a fifth.
        var xs = list.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = list.Vertices.Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        var us = list.Vertices.Select(v => v.Uv.X).Distinct().OrderBy(u => u).ToArray();
        Assert.Equal(new[] { 910f, 920f, 1000f, 1010f }, xs);
        Assert.Equal(new[] { 510f, 520f, 560f, 570f }, ys);
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, us, new FloatNear());
        Assert.Same(texture, list.Commands.Single().Texture);
    }

    /// <summary>
    /// Compares texture coordinates with a tolerance, since thirds have no exact float value.
    /// </summary>
    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Values that count as equal must have the same hash code, and near values have different
        /// bits, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
