namespace Furrow.Engine;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources whose <see cref="AudioSource.outputAudioMixerGroup"/> is
/// this group are scaled by its volume and the volumes of its parent groups.
/// </summary>
public sealed class AudioMixerGroup : EngineObject
{
    private float _volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public AudioMixer audioMixer { get; }

    public AudioMixerGroup? parent { get; }

    /// <summary>Volume of this group in decibels (−80 = silent, 0 = unchanged, at most +20).</summary>
    public float volumeDecibels
    {
        get => _volumeDecibels;
        set => _volumeDecibels = float.IsFinite(value) ? Math.Clamp(value, AudioMixer.SilentDecibels, 20f) : 0f;
    }

    /// <summary>Linear gain of this group and its parents together.</summary>
    public float gain => AudioMixer.DecibelsToLinear(_volumeDecibels) * (parent?.gain ?? 1f);

    /// <summary>"Master/Music" style path from the mixer's top group.</summary>
    public string path => parent is null ? name : parent.path + "/" + name;

    public override string ToString() => $"{path} (AudioMixerGroup)";
}
