using System.Numerics;

namespace Furrow.Engine;

/// <summary>Draws the object's graphic four more times behind itself, offset diagonally: an outline.</summary>
public class Outline : Shadow
{
    internal override void EmitEffect(UiDrawList list, Graphic graphic, in UiPaint paint)
    {
        var d = effectDistance;
        if (TryEmitRim(list, graphic, paint, d))
            return;
        EmitCopy(list, graphic, paint, new Vector2(d.X, d.Y));
        EmitCopy(list, graphic, paint, new Vector2(d.X, -d.Y));
        EmitCopy(list, graphic, paint, new Vector2(-d.X, d.Y));
        EmitCopy(list, graphic, paint, new Vector2(-d.X, -d.Y));
    }

    /// <summary>
    /// An opaque plain rectangle in an opaque outline hides all of the four copies but their rim, which is
    /// the rectangle grown by the offset: draw only that frame. Four copies of a large button blended under
    /// it were most of the HUD's fill on a software rasteriser, for pixels nobody sees.
    /// </summary>
    private bool TryEmitRim(UiDrawList list, Graphic graphic, in UiPaint paint, Vector2 distance)
    {
        if (graphic is not Image { hasPicture: false } image || image.type == Image.Type.Filled)
            return false;
        var m = paint.ToScreen;
        if (m.M12 != 0f || m.M21 != 0f)
            return false; // turned: the copies' union is no longer a grown rectangle
        var c = EffectColor(graphic, paint);
        if (((Color32)c).a != 255 || paint.Final(image.color).a != 255)
            return false;
        var offset = ScreenOffset(m, distance);
        var r = paint.Rect;
        var a = paint.ToScreenPoint(new Vector2(r.xMin, r.yMin));
        var b = paint.ToScreenPoint(new Vector2(r.xMax, r.yMax));
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        float ox = MathF.Abs(offset.X), oy = MathF.Abs(offset.Y);
        Color32 col = c;
        Band(list, x0 - ox, y1, x1 + ox, y1 + oy, col); // top
        Band(list, x0 - ox, y0 - oy, x1 + ox, y0, col); // bottom
        Band(list, x0 - ox, y0, x0, y1, col); // left
        Band(list, x1, y0, x1 + ox, y1, col); // right
        return true;
    }

    private static void Band(UiDrawList list, float x0, float y0, float x1, float y1, Color32 col)
    {
        if (x1 <= x0 || y1 <= y0)
            return;
        list.AddQuad(null, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, col);
    }
}
