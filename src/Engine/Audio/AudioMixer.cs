namespace Furrow.Engine;

/// <summary>
/// Groups of sounds with volumes in decibels, and named float parameters that drive them, e.g.
/// "bgVolume" on the music group. Gain is 10^(dB / 20); −80 dB and below is silence.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The level treated as silence.</summary>
    public const float SilentDecibels = -80f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, Parameter> _parameters = new();

    private sealed class Parameter
    {
        public required float Default;
        public float Value;
        public AudioMixerGroup? Volume;
    }

    /// <summary>A mixer with one top group named "Master".</summary>
    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        masterGroup = new AudioMixerGroup(this, "Master", null);
        _groups.Add(masterGroup);
    }

    public AudioMixerGroup masterGroup { get; }

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.audioMixer != this)
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? masterGroup);
        _groups.Add(group);
        return group;
    }

    /// <summary>Groups whose path ends with <paramref name="subPath"/> ("Music" or "Master/Music"); all for "".</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath))
            return _groups.ToArray();
        return _groups.Where(g => g.path == subPath || g.path.EndsWith("/" + subPath, StringComparison.Ordinal) || g.name == subPath).ToArray();
    }

    /// <summary>Makes <paramref name="parameter"/> (decibels, default 0) set the volume of <paramref name="group"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.audioMixer != this)
            throw new ArgumentException("the group belongs to another mixer", nameof(group));
        _parameters[parameter] = new Parameter { Default = group.volumeDecibels, Value = group.volumeDecibels, Volume = group };
    }

    /// <summary>A free parameter that only stores its value.</summary>
    public void ExposeParameter(string parameter, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _parameters[parameter] = new Parameter { Default = defaultValue, Value = defaultValue };
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) when there is no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.TryGetValue(name, out var p) || !float.IsFinite(value))
            return false;
        p.Value = value;
        if (p.Volume is { } group)
        {
            group.volumeDecibels = value;
            p.Value = group.volumeDecibels;
        }
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (_parameters.TryGetValue(name, out var p))
        {
            value = p.Value;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Returns a parameter to its default.</summary>
    public bool ClearFloat(string name) => _parameters.TryGetValue(name, out var p) && SetFloat(name, p.Default);

    /// <summary>Linear gain of a level in decibels: 10^(dB / 20), 0 at or below −80 dB.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Decibels of a linear gain: 20 log10(gain), −80 for silence.</summary>
    public static float LinearToDecibels(float gain) =>
        gain <= 1e-4f ? SilentDecibels : MathF.Max(SilentDecibels, 20f * MathF.Log10(gain));
}
