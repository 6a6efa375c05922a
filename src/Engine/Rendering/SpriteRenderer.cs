using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Draws a <see cref="Sprite"/> as a quad in the object's x-y plane (facing −z), sized by the sprite's
/// pixels per unit, tinted by <see cref="color"/>. Unless given a material it uses
/// <see cref="Material.DefaultSprite"/> (unlit, alpha tested, both sides), so thousands of sprites of
/// one texture draw in one batch whatever their tints.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels (and the material colour).</summary>
    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    internal override Material FallbackMaterial => Material.DefaultSprite;

    /// <summary>The quad's placement in the object's space: scale to the sprite's size, offset by its pivot.</summary>
    internal Matrix4x4 QuadMatrix
    {
        get
        {
            var s = sprite!;
            var size = s.worldSize;
            var centre = (s.rect.size * 0.5f - s.pivot) / s.pixelsPerUnit;
            // Flipping mirrors the quad about the pivot (the object's origin), not about the quad's centre.
            return Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f)
                * Matrix4x4.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f, 1f);
        }
    }

    internal override bool TryGetLocalBounds(out Bounds local, out int sourceVersion)
    {
        if (sprite is not { IsAlive: true } s)
        {
            local = default;
            sourceVersion = 0;
            return false;
        }
        local = s.bounds;
        if (flipX)
            local.center = local.center with { X = -local.center.X };
        if (flipY)
            local.center = local.center with { Y = -local.center.Y };
        sourceVersion = HashCode.Combine(s.InstanceId, flipX, flipY);
        return true;
    }
}
