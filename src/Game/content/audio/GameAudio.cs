using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Builds the audio service object: the mixer with its music and sound groups, and the shared sources.</summary>
public static class GameAudio
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public AudioMixer? _mixer;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    private static AudioMixer? _mixer
    {
        get => Statics._mixer;
        set => Statics._mixer = value;
    }

    /// <summary>One mixer for the process: "bgVolume" drives the music group, "otherVolume" every other sound.</summary>
    public static AudioMixer Mixer
    {
        get
        {
            if (_mixer is { IsAlive: true })
                return _mixer;
            _mixer = new AudioMixer("Mixer");
            var music = _mixer.CreateGroup("Music");
            var sounds = _mixer.CreateGroup("Sounds");
            _mixer.ExposeVolume("bgVolume", music);
            _mixer.ExposeVolume("otherVolume", sounds);
            return _mixer;
        }
    }

    public static AudioMixerGroup MusicGroup => Mixer.FindMatchingGroups("Music")[0];

    public static AudioMixerGroup SoundGroup => Mixer.FindMatchingGroups("Sounds")[0];

    /// <summary>Adds the audio service (kept across scenes; a second copy removes itself).</summary>
    public static AudioController AddAudioController(AudioClip? music = null)
    {
        var go = new GameObject("AudioController");
        var controller = go.AddComponent<AudioController>(c =>
        {
            c.Mixer = Mixer;
            c.ButtonClick = Source(go, "Click", SynthSounds.Click, SoundGroup, loop: false);
            c.celebaration = Source(go, "Celebration", SynthSounds.Celebration, SoundGroup, loop: false);
            if (music is not null)
                c.BackGroundMusic = Source(go, "Music", music, MusicGroup, loop: true, playOnAwake: true);
        });
        return controller;
    }

    public static AudioSource Source(GameObject host, string name, AudioClip clip, AudioMixerGroup group, bool loop, bool playOnAwake = false)
    {
        var child = new GameObject(name);
        child.transform.SetParent(host.transform, false);
        var source = child.AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.clip = clip;
        source.loop = loop;
        source.outputAudioMixerGroup = group;
        return source;
    }
}
