using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. The engine tracks <see cref="isPlaying"/> and <see cref="time"/>
/// itself, in real time (a paused game keeps its sounds going unless <see cref="AudioListener.pause"/>),
/// so game logic behaves the same with or without a sound device. Heard volume = volume × listener
/// volume × mixer group gain × distance attenuation (by <see cref="spatialBlend"/>).
/// </summary>
public sealed class AudioSource : Component, ISwapListItem
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;
    private float _delay;
    private bool _playing;
    private bool _paused;
    private bool _delayed;
    private AudioSystem? _system;

    int ISwapListItem.SwapIndex { get; set; } = -1;

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    /// <summary>The clip to play; changing it stops the current one.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            if (_playing || _delayed)
                Stop();
            _clip = value;
            _time = 0f;
        }
    }

    /// <summary>Starts playing when the component starts running (if a clip is set).</summary>
    public bool playOnAwake { get; set; } = true;

    public bool loop { get; set; }

    public bool mute { get; set; }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed (and pitch) factor, 0.05..3; negative values are not supported.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 3f) : _pitch;
    }

    /// <summary>Left −1 .. right +1 for the non-spatial part of the sound.</summary>
    public float panStereo { get; set; }

    /// <summary>0 = plain stereo, 1 = fully placed in the world (attenuated and panned from the listener).</summary>
    public float spatialBlend { get; set; }

    /// <summary>Within this distance (metres) a spatial sound is at full volume.</summary>
    public float minDistance { get; set; } = 1f;

    /// <summary>Beyond this distance (metres) a spatial sound is silent.</summary>
    public float maxDistance { get; set; } = 500f;

    /// <summary>Mixer group the sound goes through (its gain applies); null goes straight out.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>True while playing (not while paused or before a delayed start).</summary>
    public bool isPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => _time;
        set
        {
            var len = _clip?.length ?? 0f;
            _time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, len);
            if (isPlaying)
                AudioSystem.Backend?.Play(this, _time);
        }
    }

    /// <summary>Samples (per channel) into the clip.</summary>
    public int timeSamples
    {
        get => _clip is null ? 0 : (int)(_time * _clip.frequency);
        set => time = _clip is null ? 0f : value / (float)_clip.frequency;
    }

    internal bool IsPlayingNow => _playing && !_paused;

    // ---- control ----

    public void Play()
    {
        if (_clip is null || !IsAlive)
            return;
        if (!EnabledRunning)
        {
            Debug.LogWarning($"{name}: cannot play a disabled audio source");
            return;
        }
        _delayed = false;
        _paused = false;
        _playing = true;
        _time = 0f;
        Activate();
        if (!System.Paused)
            AudioSystem.Backend?.Play(this, 0f);
    }

    /// <summary>Starts playing after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip is null || !IsAlive || !EnabledRunning)
            return;
        if (delay <= 0f)
        {
            Play();
            return;
        }
        Stop();
        _delayed = true;
        _delay = delay;
        Activate();
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _delayed = false;
        _time = 0f;
        AudioSystem.Backend?.Stop(this);
        _system?.Active.Remove(this);
    }

    public void Pause()
    {
        if (!_playing || _paused)
            return;
        _paused = true;
        AudioSystem.Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        if (!System.Paused)
            AudioSystem.Backend?.Resume(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever this source plays; isPlaying is not affected.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsAlive || System.Paused)
            return;
        var listener = System.Listener;
        AudioSystem.Backend?.PlayOneShot(oneShot, ComputeGain(listener) * Math.Clamp(volumeScale, 0f, 1f), _pitch, ComputePan(listener));
    }

    private AudioSystem System => _system ??= AudioSystem.For(gameObject.Runtime);

    private void Activate() => System.Active.Add(this);

    // ---- time ----

    internal void Advance(float dt)
    {
        if (_delayed)
        {
            _delay -= dt;
            if (_delay <= 0f)
                Play();
            return;
        }
        if (!_playing || _paused || _clip is null)
            return;
        _time += dt * _pitch;
        var len = _clip.length;
        if (_time < len)
            return;
        if (loop && len > 0f)
        {
            _time %= len;
            return;
        }
        _playing = false;
        _time = 0f;
        AudioSystem.Backend?.Stop(this);
        _system?.Active.Remove(this);
    }

    // ---- mix ----

    internal float ComputeGain(AudioListener? listener)
    {
        if (mute)
            return 0f;
        var gain = _volume * System.ListenerVolume * (outputAudioMixerGroup?.gain ?? 1f);
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend > 0f && listener is not null)
        {
            var d = Vector3.Distance(transform.position, listener.Position);
            var min = MathF.Max(0.01f, minDistance);
            var attenuation = d >= maxDistance ? 0f : MathF.Min(1f, min / MathF.Max(d, 1e-6f));
            gain *= 1f - blend + blend * attenuation;
        }
        return gain;
    }

    internal float ComputePan(AudioListener? listener)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        var pan = Math.Clamp(panStereo, -1f, 1f) * (1f - blend);
        if (blend > 0f && listener is not null)
        {
            var to = transform.position - listener.Position;
            var len = to.Length();
            if (len > 1e-4f)
                pan += blend * Vector3.Dot(to / len, listener.transform.right);
        }
        return Math.Clamp(pan, -1f, 1f);
    }

    // ---- lifecycle ----

    private protected override void OnEngineEnable()
    {
        _system = AudioSystem.For(gameObject.Runtime);
        if (playOnAwake && _clip is not null)
            Play();
    }

    private protected override void OnEngineDisable(bool objectStopped) => Stop();

    private protected override void OnEngineDestroy() => Stop();
}
