namespace Furrow.Engine;

/// <summary>Pixel layout of a <see cref="Texture2D"/>; both are stored as 8-bit channels.</summary>
public enum TextureFormat
{
    /// <summary>Red, green, blue and alpha, 8 bits each.</summary>
    RGBA32,

    /// <summary>Red, green and blue; alpha reads as 1 and is not written to PNG.</summary>
    RGB24,
}
