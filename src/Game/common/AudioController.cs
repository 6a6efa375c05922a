using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The process-wide audio service: the click and celebration sounds, and the music and sound levels on
/// the mixer from the stored switches (level 1 = 0 dB, 0 = -80 dB, linear in decibels between).
/// </summary>
public class AudioController : Behaviour
{
    public AudioSource? BackGroundMusic;
    public AudioSource? ButtonClick;
    public AudioSource? celebaration;
    public AudioSource[] Audios = Array.Empty<AudioSource>();
    public float SoundsVolume;

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public AudioController? Instance;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    public static AudioController? Instance
    {
        get => Statics.Instance;
        set => Statics.Instance = value;
    }

    /// <summary>The mixer with the exposed decibel parameters "bgVolume" (music) and "otherVolume" (other sounds).</summary>
    public AudioMixer? Mixer;

    /// <summary>The registered service, or one found in the loaded scenes; never created on demand.</summary>
    public static AudioController? instance
    {
        get
        {
            if (!Alive(Instance))
                Instance = FindObjectOfType<AudioController>();
            return Alive(Instance) ? Instance : null;
        }
    }

    protected override void Awake()
    {
        if (!Alive(Instance) || Instance == this)
        {
            Instance = this;
            gameObject.name = "AudioController";
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
        }
        FirstStartKeys.Audio();
    }

    protected override void Start()
    {
        if (Instance != this)
            return;
        // The stored switches, scaled by the settings' volume sliders (full volume when never set).
        ChangeVolumeSound(GameSettings.SoundLevel(PlayerPrefs.GetFloat(PrefKeys.IsSoundAudio)));
        ChangeVolumeMusic(GameSettings.MusicLevel(PlayerPrefs.GetFloat(PrefKeys.IsMusicAudio)));
    }

    public void ChangeVolumeSound(float sound)
    {
        SoundsVolume = sound;
        Mixer?.SetFloat("otherVolume", sound * 80f - 80f);
    }

    public void ChangeVolumeMusic(float music) => Mixer?.SetFloat("bgVolume", music * 80f - 80f);

    /// <summary>Sets every audio source of the loaded scenes to <paramref name="volume"/>; a negative value only refreshes the cache.</summary>
    public void SetVolumeMute(float volume)
    {
        Audios = FindObjectsOfType<AudioSource>(true).ToArray();
        if (volume < 0f)
            return;
        foreach (var source in Audios)
            source.volume = volume;
    }

    public void PlayOnButtonClick() => ButtonClick?.Play();

    public void PlayCelebarationClick() => celebaration?.Play();
}
