namespace Furrow.Engine;

/// <summary>
/// An image a camera draws into (<see cref="Camera.targetTexture"/>); materials and UI images can show
/// it. The GPU copy is made when first drawn and remade when the size changes.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    /// <param name="depth">Bits of depth buffer (0, 16 or 24); the renderer always keeps a depth buffer.</param>
    public RenderTexture(int width, int height, int depth = 24)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        this.depth = depth;
        name = "RenderTexture";
    }

    public override int width => _width;

    public override int height => _height;

    public int depth { get; }

    /// <summary>Increases when the size changes or the texture is released.</summary>
    internal int Version { get; private set; }

    /// <summary>Changes the size; the GPU copy is remade on its next use.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _width && height == _height)
            return;
        _width = width;
        _height = height;
        Version++;
    }

    /// <summary>Asks the renderer to make the GPU copy now (it is otherwise made when first used).</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the GPU copy; the next use makes a fresh one.</summary>
    public void Release()
    {
        IsCreated = false;
        Version++;
    }

    public bool IsCreated { get; private set; } = true;
}
