namespace Furrow.Engine;

/// <summary>Base of images the renderer can sample: <see cref="Texture2D"/> and <see cref="RenderTexture"/>.</summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Repeat;

    /// <summary>Width in pixels.</summary>
    public abstract int width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; }

    public FilterMode filterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value)
                return;
            _filterMode = value;
            SamplingVersion++;
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode == value)
                return;
            _wrapMode = value;
            SamplingVersion++;
        }
    }

    /// <summary>Increases when the filter or wrap mode changes (the backend re-applies sampling state).</summary>
    internal int SamplingVersion { get; private set; }

    /// <summary>Renderer-side state (the GPU texture); owned by the backend.</summary>
    internal object? BackendData { get; set; }
}
