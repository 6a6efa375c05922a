namespace Furrow.Engine.Backend;

/// <summary>What a sound backend needs of the engine: where to plug itself in, and the clips' samples.</summary>
public static class AudioAccess
{
    /// <summary>The process's sound device, set by the host that opened one (null: the game runs silent).</summary>
    public static IAudioBackend? Backend
    {
        get => AudioSystem.Backend;
        set => AudioSystem.Backend = value;
    }

    extension(AudioClip clip)
    {
        /// <summary>Increases whenever the samples change: a loaded sound is to be made again.</summary>
        public int Version => clip.Version;

        /// <summary>The samples, channels interleaved, -1..1.</summary>
        public ReadOnlySpan<float> Data => clip.Data;
    }
}
