namespace Furrow.Engine.Backend;

/// <summary>
/// What a backend reads of textures to keep GPU copies: the pixels, change counters for the pixels and
/// for the sampling state (filter, wrap), and a slot where the backend keeps its own copy.
/// </summary>
public static class TextureAccess
{
    extension(Texture texture)
    {
        /// <summary>Increases when the filter or wrap mode changes.</summary>
        public int SamplingVersion => texture.SamplingVersion;

        /// <summary>The backend's GPU copy of this texture (the engine never reads it).</summary>
        public object? BackendData
        {
            get => texture.BackendData;
            set => texture.BackendData = value;
        }
    }

    extension(Texture2D texture)
    {
        /// <summary>Increases on every Apply: the pixels are to be uploaded again.</summary>
        public int Version => texture.Version;

        /// <summary>The pixels, bottom row first, width x height of them.</summary>
        public ReadOnlySpan<Color32> RawPixels => texture.RawPixels;
    }

    extension(RenderTexture texture)
    {
        /// <summary>Increases when the size changes or the texture is released: the target is to be made again.</summary>
        public int Version => texture.Version;
    }
}
