namespace Furrow.Engine.Backend;

/// <summary>A batch of the draw list: triangles with one texture, or text runs, under one clip.</summary>
public struct UiCommand
{
    public UiCommandKind Kind;

    /// <summary>The texture of the triangles; null for plain colour.</summary>
    public Texture? Texture;

    /// <summary>First vertex (triangles) or first run (text).</summary>
    public int Start;

    public int Count;
    public bool Clipped;

    /// <summary>Clip rectangle in whole screen pixels, bottom-left origin (when <see cref="Clipped"/>).</summary>
    public int ClipX;
    public int ClipY;
    public int ClipWidth;
    public int ClipHeight;
}
