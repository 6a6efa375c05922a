using System.Numerics;

namespace Furrow.Engine;

/// <summary>Draws the object's graphic once more behind itself, offset and in one colour.</summary>
public class Shadow : UIBehaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the copy, canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1f, -1f);

    /// <summary>Multiply the effect's opacity by the graphic's own.</summary>
    public bool useGraphicAlpha = true;

    /// <summary>Adds the copies behind <paramref name="graphic"/>, drawn with <paramref name="paint"/>.</summary>
    internal virtual void EmitEffect(UiDrawList list, Graphic graphic, in UiPaint paint)
    {
        EmitCopy(list, graphic, paint, effectDistance);
    }

    private protected void EmitCopy(UiDrawList list, Graphic graphic, in UiPaint paint, Vector2 distance)
    {
        var m = paint.ToScreen;
        // Whole pixels on screen, at least one, so a thin shadow stays visible and crisp at any scale.
        var dx = distance.X * UiGeometry.ScaleX(m);
        var dy = distance.Y * UiGeometry.ScaleY(m);
        var offset = new Vector2(RoundAway(dx), RoundAway(dy));
        var c = effectColor;
        c.a *= paint.Multiply.a * (useGraphicAlpha ? graphic.color.a : 1f);
        if (c.a <= 0f)
            return;
        graphic.Emit(list, new UiPaint(paint, offset, c));
    }

    private static float RoundAway(float v)
    {
        if (v == 0f)
            return 0f;
        var r = MathF.Round(v);
        return r == 0f ? MathF.Sign(v) : r;
    }
}
