using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.UI;

public class OutlineTests
{
    /// <summary>Area of the triangles drawn before the graphic's own quad (the last six vertices), and their bounds.</summary>
    private static (float Area, Rect Bounds) Effect(UiDrawList list)
    {
        var area = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i + 2 < list.Vertices.Count - 6; i += 3)
        {
            var a = list.Vertices[i].Position;
            var b = list.Vertices[i + 1].Position;
            var c = list.Vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            min = Vector2.Min(min, Vector2.Min(a, Vector2.Min(b, c)));
            max = Vector2.Max(max, Vector2.Max(a, Vector2.Max(b, c)));
        }
        return (area, Rect.MinMaxRect(min.X, min.Y, max.X, max.Y));
    }

    [Theory]
    // An opaque rectangle in an opaque outline: only the 3-pixel frame around it, (206 x 106) - (200 x 100).
    [InlineData(1f, 1f, 1836f)]
    // See-through either way: the four offset copies, each the size of the rectangle.
    [InlineData(1f, 0.5f, 80000f)]
    [InlineData(0.5f, 1f, 80000f)]
    public void AnOutlineDrawsOnlyWhatCanBeSeenOfIt(float imageAlpha, float outlineAlpha, float area)
    {
        using var ui = new UiHost();
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var image = Furrow.Engine.UI.CreateImage(canvas.transform, "Button", new Color(0.2f, 0.3f, 0.4f, imageAlpha));
        image.rectTransform.sizeDelta = new Vector2(200f, 100f);
        var outline = image.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.9f, 0.8f, 0.1f, outlineAlpha);
        outline.effectDistance = new Vector2(3f, -3f);

        var (drawn, bounds) = Effect(ui.Draw());

        Assert.Equal(area, drawn, 0);
        // Either way the outline reaches as far as the copies do: 3 pixels past every edge.
        Assert.Equal(Rect.MinMaxRect(857f, 487f, 1063f, 593f), bounds);
    }
}
