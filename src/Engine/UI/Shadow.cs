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
        var offset = ScreenOffset(paint.ToScreen, distance);
        var c = EffectColor(graphic, paint);
        if (c.a <= 0f)
            return;
        graphic.Emit(list, new UiPaint(paint, offset, c));
    }

    /// <summary>Whole pixels on screen, at least one, so a thin shadow stays visible and crisp at any scale.</summary>
    private protected static Vector2 ScreenOffset(in Matrix3x2 m, Vector2 distance) =>
        new(RoundAway(distance.X * UiGeometry.ScaleX(m)), RoundAway(distance.Y * UiGeometry.ScaleY(m)));

    /// <summary>The copies' colour: the effect's, faded with the canvas group (and the graphic when asked).</summary>
    private protected Color EffectColor(Graphic graphic, in UiPaint paint)
    {
        var c = effectColor;
        c.a *= paint.Multiply.a * (useGraphicAlpha ? graphic.color.a : 1f);
        return c;
    }

    private static float RoundAway(float v)
    {
        if (v == 0f)
            return 0f;
        var r = MathF.Round(v);
        return r == 0f ? MathF.Sign(v) : r;
    }
}
