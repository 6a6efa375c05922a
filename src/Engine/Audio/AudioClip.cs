namespace Furrow.Engine;

/// <summary>
/// A sound as a buffer of float samples (−1..1), interleaved by channel, at a sample rate in Hz. Content
/// synthesises clips in code; no sound files are needed.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> samples per channel; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        Check(channels, frequency);
        if (lengthSamples < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip cannot have a negative length");
        return new AudioClip(name, new float[lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip holding a copy of <paramref name="samples"/> (interleaved, samples.Length / channels per channel).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        Check(channels, frequency);
        ArgumentNullException.ThrowIfNull(samples);
        var whole = samples.Length - samples.Length % channels;
        return new AudioClip(name, samples.AsSpan(0, whole).ToArray(), channels, frequency);
    }

    private static void Check(int channels, int frequency)
    {
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), $"a clip has 1..8 channels, not {channels}");
        if (frequency is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"a sample rate of {frequency} Hz is not supported (1000..192000)");
    }

    public int channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int samples => _data.Length / channels;

    /// <summary>Seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Increases whenever the samples change (the backend reloads the sound).</summary>
    internal int Version { get; private set; }

    internal ReadOnlySpan<float> Data => _data;

    /// <summary>Playback-side state of this clip; owned by the backend.</summary>
    internal object? BackendData { get; set; }

    /// <summary>Copies samples out, starting at sample <paramref name="offsetSamples"/> (per channel), wrapping at the end.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (_data.Length == 0 || offsetSamples < 0)
            return false;
        var start = offsetSamples % samples * channels;
        for (var i = 0; i < data.Length; i++)
            data[i] = _data[(start + i) % _data.Length];
        return true;
    }

    /// <summary>Writes samples in, starting at sample <paramref name="offsetSamples"/> (per channel), wrapping at the end.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (_data.Length == 0 || offsetSamples < 0)
            return false;
        var start = offsetSamples % samples * channels;
        for (var i = 0; i < data.Length; i++)
            _data[(start + i) % _data.Length] = data[i];
        Version++;
        return true;
    }

    public override string ToString() => $"{name} (AudioClip {length:0.###} s, {channels} ch, {frequency} Hz)";
}
