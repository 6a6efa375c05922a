using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A texture brush: every frame it looks straight down (at most 2 m) and, when it sees its painter's
/// object, writes a square of <see cref="color"/> into that object's texture at the point below it.
/// </summary>
public class vo_PInput : Behaviour
{
    /// <summary>How far below the brush its painter is still painted, in metres.</summary>
    internal const float RayLength = 2f;

    public vo_Painter? painter;

    /// <summary>Half the side of the painted square, in pixels.</summary>
    public int width;

    public Color color;

    // One block of the brush colour, texture width × texture height entries.
    private Color[] col = Array.Empty<Color>();

    private readonly MeshUvLookup _uv = new();

    protected override void Start()
    {
        var texture = painter is { IsAlive: true } p ? p.texture ?? TextureOf(p) : null;
        var count = texture is null ? Math.Max(0, width * width) : texture.width * texture.height;
        col = new Color[count];
        Array.Fill(col, color);
    }

    protected override void Update()
    {
        if (painter is not { IsAlive: true } p)
            return;
        if (!Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, RayLength) || hit.collider is not { } other)
            return;
        if (other.gameObject != p.gameObject)
            return;
        if (_uv.TryGet(p.gameObject, hit.point, out var uv))
            p.ChangePixelColor(uv, width, col);
    }

    private static Texture2D? TextureOf(vo_Painter p)
    {
        var r = p.GetComponent<Renderer>();
        return r?.sharedMaterial?.mainTexture as Texture2D;
    }
}
