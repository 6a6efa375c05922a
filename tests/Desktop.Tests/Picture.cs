using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>A frame read back from the window, addressed from the bottom-left like the engine's screen points.</summary>
public sealed class Picture
{
    private readonly Engine.Color32[] _pixels;

    private Picture(Engine.Color32[] pixels, int width, int height)
    {
        _pixels = pixels;
        Width = width;
        Height = height;
    }

    /// <summary>Copies the current back buffer (call before it is presented).</summary>
    internal static unsafe Picture ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var n = image.Width * image.Height;
            var pixels = new Engine.Color32[n];
            for (var i = 0; i < n; i++)
                pixels[i] = new Engine.Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Raylib.UnloadImageColors(colors);
            return new Picture(pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) pixels from the bottom-left corner (rows of the read-back image run from the top).</summary>
    public Engine.Color32 At(int x, int y) => _pixels[(Height - 1 - y) * Width + x];

    public Engine.Color32 At(System.Numerics.Vector3 screen) => At((int)screen.X, (int)screen.Y);
}
