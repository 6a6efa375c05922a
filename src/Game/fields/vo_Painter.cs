using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A ground object whose texture texture brushes paint on. It keeps a copy of the texture's pixels from
/// start-up and puts them back whenever it is disabled, so painting never outlives its active time.
/// </summary>
public class vo_Painter : Behaviour
{
    /// <summary>The painted texture: the main texture of the own renderer's material, taken at start.</summary>
    [NonSerialized]
    public Texture2D? texture;

    private Texture2D? backupTexure;

    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        texture = (renderer?.sharedMaterial ?? renderer?.material)?.mainTexture as Texture2D;
        if (texture is null)
            return;
        // A PNG round trip is lossless, so the copy holds exactly the start-up pixels.
        backupTexure = new Texture2D(texture.width, texture.height, texture.format, false);
        backupTexure.LoadImage(texture.EncodeToPNG());
    }

    protected override void OnDisable()
    {
        if (texture is null || backupTexure is null)
            return;
        var w = Math.Min(texture.width, backupTexure.width);
        var h = Math.Min(texture.height, backupTexure.height);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
                texture.SetPixel(x, y, backupTexure.GetPixel(x, y));
        }
        texture.Apply();
    }

    /// <summary>
    /// Writes a square of side 2 × <paramref name="width"/> pixels from <paramref name="col"/>, centred on
    /// texture coordinate <paramref name="pixelUV"/> (0..1), as four width × width blocks. The parts of
    /// the square past the texture's edges are clipped away.
    /// </summary>
    public void ChangePixelColor(System.Numerics.Vector2 pixelUV, int width, Color[] col)
    {
        if (texture is null || width <= 0 || col is null || col.Length < width * width)
            return;
        var x = (int)(texture.width * pixelUV.X);
        var y = (int)(texture.height * pixelUV.Y);
        texture.SetPixels(x, y, width, width, col);
        texture.SetPixels(x, y - width, width, width, col);
        texture.SetPixels(x - width, y, width, width, col);
        texture.SetPixels(x - width, y - width, width, width, col);
        texture.Apply();
    }
}
