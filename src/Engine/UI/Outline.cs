using System.Numerics;

namespace Furrow.Engine;

/// <summary>Draws the object's graphic four more times behind itself, offset diagonally: an outline.</summary>
public class Outline : Shadow
{
    internal override void EmitEffect(UiDrawList list, Graphic graphic, in UiPaint paint)
    {
        var d = effectDistance;
        EmitCopy(list, graphic, paint, new Vector2(d.X, d.Y));
        EmitCopy(list, graphic, paint, new Vector2(d.X, -d.Y));
        EmitCopy(list, graphic, paint, new Vector2(-d.X, d.Y));
        EmitCopy(list, graphic, paint, new Vector2(-d.X, -d.Y));
    }
}
