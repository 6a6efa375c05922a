using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A ground painter: a small object under an implement, shown while the implement works. Every fixed
/// step it looks straight down (at most 2 m) and colours the vertices of the ground surface below it
/// within <see cref="Radius"/>.
/// </summary>
public class vo_Painter2 : Behaviour
{
    /// <summary>The colour a painter lays down; the ground shader reads the channels as soil looks.</summary>
    public enum ColorSelection
    {
        Base = 0,
        Red = 1,
        Green = 2,
        Blue = 3,
        Alpha = 4,
    }

    /// <summary>How far below the painter a surface is still painted, in metres.</summary>
    internal const float RayLength = 2f;

    public ColorSelection color;

    private Color _MainColor;

    /// <summary>Paint radius in the surface's own units (metres on the fields' ground).</summary>
    public float Radius = 0.1f;

    private float sqrRadius;

    /// <summary>The colour painted for <paramref name="selection"/>: (0,0,0,0), red, green, blue or alpha alone.</summary>
    public static Color ColorOf(ColorSelection selection) => selection switch
    {
        ColorSelection.Red => new Color(1f, 0f, 0f, 0f),
        ColorSelection.Green => new Color(0f, 1f, 0f, 0f),
        ColorSelection.Blue => new Color(0f, 0f, 1f, 0f),
        ColorSelection.Alpha => new Color(0f, 0f, 0f, 1f),
        _ => new Color(0f, 0f, 0f, 0f),
    };

    protected override void Start()
    {
        _MainColor = ColorOf(color);
        sqrRadius = Radius * Radius;
    }

    protected override void FixedUpdate()
    {
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, RayLength)
            && hit.collider is { } other && other.GetComponent<vo_Surface>() is { } surface)
            surface.ColorModification(hit.point, sqrRadius, _MainColor);
    }
}
