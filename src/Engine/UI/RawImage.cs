using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A texture drawn as it is, or a camera's render texture (a mini-map), over the element's rectangle;
/// <see cref="uvRect"/> picks the part shown (0..1, (0, 0) = bottom-left).
/// </summary>
public class RawImage : Graphic
{
    /// <summary>A <see cref="Texture2D"/> or a <see cref="RenderTexture"/>; null draws plain colour.</summary>
    public Texture? texture;

    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override float preferredWidth => texture is null ? 0f : texture.width * MathF.Abs(uvRect.width);

    public override float preferredHeight => texture is null ? 0f : texture.height * MathF.Abs(uvRect.height);

    internal override void Emit(UiDrawList list, in UiPaint paint)
    {
        var col = paint.Final(color);
        if (col.a == 0)
            return;
        var r = paint.Rect;
        var u = uvRect;
        list.AddQuad(texture,
            paint.ToScreenPoint(new Vector2(r.xMin, r.yMin)), paint.ToScreenPoint(new Vector2(r.xMin, r.yMax)),
            paint.ToScreenPoint(new Vector2(r.xMax, r.yMax)), paint.ToScreenPoint(new Vector2(r.xMax, r.yMin)),
            new Vector2(u.x, u.y), new Vector2(u.x, u.y + u.height), new Vector2(u.x + u.width, u.y + u.height), new Vector2(u.x + u.width, u.y),
            col);
    }
}
