namespace Furrow.Engine;

/// <summary>What texture coordinates outside 0..1 (or pixel indices outside the texture) read.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
