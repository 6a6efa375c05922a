using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A rectangle of a texture shown as a picture: by UI images, and by sprite renderers as a quad in the
/// world (<see cref="pixelsPerUnit"/> texture pixels per metre).
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    /// <param name="rect">The part of the texture in pixels, (0, 0) = bottom-left.</param>
    /// <param name="pivot">The sprite's origin as a fraction of the rectangle ((0.5, 0.5) = centre).</param>
    /// <param name="border">Pixels of the left, bottom, right and top edges kept unscaled when sliced.</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f))
            pixelsPerUnit = 100f;
        return new Sprite(texture, rect, pivot * rect.size, pixelsPerUnit, border);
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture2D texture { get; }

    /// <summary>Where the sprite lies in its texture, in pixels.</summary>
    public Rect rect { get; }

    public Rect textureRect => rect;

    /// <summary>The origin in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top edge widths in pixels for nine-slice drawing.</summary>
    public Vector4 border { get; }

    /// <summary>Size in world units (metres).</summary>
    public Vector2 worldSize => rect.size / pixelsPerUnit;

    /// <summary>Box in the sprite's local space (x-y plane) around its quad.</summary>
    public Bounds bounds
    {
        get
        {
            var size = worldSize;
            var centre = (rect.size * 0.5f - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>The rectangle in texture coordinates: offset (x, y) and scale (z, w).</summary>
    internal Vector4 UvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
