/*
 * Keeps two kinds of playback on one audio device: a streamed voice per audio source, and
 * whole-clip sounds per clip for one-shots. Play sets up or reuses a voice and primes its buffers,
 * Update passes on volume, pitch, pan and looping, and Pump has Fill push further samples as the
 * device consumes them. One-shots bypass Pump, since their samples are loaded in full by the first
 * PlayOneShot of a clip. TryOpen must succeed before anything else can run, and Dispose releases
 * the streams and sounds before closing the device.
 */
using Furrow.Engine.Backend;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib: every playing source streams its clip (so loops
/// are seamless and pitch, volume and pan follow each frame); one-shots are loaded sounds with a few
/// aliases each so they can overlap. Without a sound device <see cref="TryOpen"/> returns null and the
/// game runs silent.
/// </summary>
internal sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream buffer (two per stream): about 93 ms at 44.1 kHz.</summary>
    private const int ChunkFrames = 4096;
    private const int AliasesPerClip = 4;

    /// <summary>
    /// Keyed by object identity, so two sources share a voice only if they are the same object,
    /// whatever equality the type defines.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, OneShot> _oneShots = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch space shared by all voices: Fill hands its contents to raylib before returning, so
    /// nothing in it has to survive to the next call. Two floats per frame cover stereo, the most
    /// Play asks for.
    /// </summary>
    private float[] _chunk = new float[ChunkFrames * 2];

    private sealed class Voice
    {
        public AudioStream Stream;
        public int Channels;
        public int Frequency;
        public AudioClip? Clip;
        /// <summary>
        /// Next clip frame to stream, counted in frames rather than floats, so it is independent of
        /// the channel count.
        /// </summary>
        public long Cursor;
        public bool Loop;
        public bool Active;
        /// <summary>
        /// Set once a non-looping clip runs out; from then on Fill writes only silence, and only
        /// the next Play clears it.
        /// </summary>
        public bool Ended;
    }

    private sealed class OneShot
    {
        public Sound Sound;
        /// <summary>
        /// The clip's Version when the samples were loaded; a mismatch makes PlayOneShot reload
        /// them.
        /// </summary>
        public int Version;
        public readonly List<Sound> Aliases = new();
        public int Next;
    }

    private DesktopAudio()
    {
    }

    /// <summary>Opens the default sound device; null (with one log line) when there is none.</summary>
    public static DesktopAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log("no audio device found: the game runs silent");
            return null;
        }
        // Must precede every LoadAudioStream, because Fill always pushes exactly ChunkFrames
        // frames and the stream's buffers have to be that size.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        return new DesktopAudio();
    }

    public void Play(AudioSource source, float fromSeconds)
    {
        var clip = source.clip;
        if (clip is null || clip.samples == 0)
            return;
        var channels = Math.Min(2, clip.channels);
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            _voices[source] = voice;
        }
        // A stream's format is fixed when it is loaded, so a clip with another rate or channel
        // count needs a new one; otherwise the old stream is stopped and refilled.
        if (voice.Stream.Buffer == IntPtr.Zero || voice.Channels != channels || voice.Frequency != clip.frequency)
        {
            if (voice.Stream.Buffer != IntPtr.Zero)
                Raylib.UnloadAudioStream(voice.Stream);
            voice.Stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)channels);
            voice.Channels = channels;
            voice.Frequency = clip.frequency;
        }
        else
        {
            Raylib.StopAudioStream(voice.Stream);
        }
        voice.Clip = clip;
        voice.Loop = source.loop;
        // Seconds to frames: 1.5 s into a 44100 Hz clip is frame 66150.
        voice.Cursor = (long)(fromSeconds * clip.frequency);
        voice.Active = true;
        voice.Ended = false;
        // Filled twice because a stream has two buffers; both hold samples before playback starts.
        Fill(voice);
        Fill(voice);
        Raylib.PlayAudioStream(voice.Stream);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
            return;
        if (voice.Active)
            Raylib.StopAudioStream(voice.Stream);
        voice.Active = false;
        // A live source keeps its stopped stream for the next Play; a destroyed one gives it up,
        // and its entry goes too so the dictionary doesn't keep the source reachable.
        if (!source.IsAlive)
        {
            Raylib.UnloadAudioStream(voice.Stream);
            _voices.Remove(source);
        }
    }

    public void Pause(AudioSource source)
    {
        // Active stays true while paused, which is what lets Resume find the voice.
        if (_voices.TryGetValue(source, out var voice) && voice.Active)
            Raylib.PauseAudioStream(voice.Stream);
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice) && voice.Active)
            Raylib.ResumeAudioStream(voice.Stream);
    }

    public void Update(AudioSource source, float gain, float pitch, float pan)
    {
        if (!_voices.TryGetValue(source, out var voice) || !voice.Active)
            return;
        // Fill reads this copy, so a change to the source's loop flag takes effect at the next
        // refill.
        voice.Loop = source.loop;
        Raylib.SetAudioStreamVolume(voice.Stream, gain);
        Raylib.SetAudioStreamPitch(voice.Stream, pitch);
        Raylib.SetAudioStreamPan(voice.Stream, RaylibPan(pan));
    }

    public void PlayOneShot(AudioClip clip, float gain, float pitch, float pan)
    {
        if (clip.samples == 0)
            return;
        if (!_oneShots.TryGetValue(clip, out var shot) || shot.Version != clip.Version)
        {
            if (shot is not null)
                UnloadOneShot(shot);
            shot = new OneShot { Sound = LoadSound(clip), Version = clip.Version };
            _oneShots[clip] = shot;
        }
        var sound = shot.Sound;
        if (Raylib.IsSoundPlaying(sound))
        {
            // Overlap with a copy sharing the samples; reuse copies round-robin.
            if (shot.Aliases.Count < AliasesPerClip)
                shot.Aliases.Add(Raylib.LoadSoundAlias(shot.Sound));
            // Below the limit the index lands on the alias just added (0, 1, 2, 3); the fifth
            // overlap wraps to 4 % 4 = 0 and restarts the first alias, even if it is still
            // sounding.
            sound = shot.Aliases[shot.Next++ % shot.Aliases.Count];
        }
        Raylib.SetSoundVolume(sound, gain);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.SetSoundPan(sound, RaylibPan(pan));
        Raylib.PlaySound(sound);
    }

    /// <summary>Raylib pans 0..1 with 1 fully left; the engine pans −1 (left) .. +1 (right).</summary>
    private static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private static Sound LoadSound(AudioClip clip)
    {
        var channels = Math.Min(2, clip.channels);
        var frames = clip.samples;
        var data = new float[frames * channels];
        var src = clip.Data;
        for (var f = 0; f < frames; f++)
        {
            // Steps through the source by its own channel count but keeps at most the first two
            // channels, as Fill does.
            for (var c = 0; c < channels; c++)
                data[f * channels + c] = src[f * clip.channels + c];
        }
        fixed (float* p = data)
        {
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)channels, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static void UnloadOneShot(OneShot shot)
    {
        // Aliases share the sound's sample data, so they go before the sound that owns it.
        foreach (var alias in shot.Aliases)
            Raylib.UnloadSoundAlias(alias);
        Raylib.UnloadSound(shot.Sound);
    }

    /// <summary>Refills stream buffers the device has finished with; call once per frame.</summary>
    public void Pump()
    {
        foreach (var voice in _voices.Values)
        {
            if (!voice.Active)
                continue;
            // At most two refills, one per buffer; a voice that fell behind by both catches up in
            // one call.
            for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(voice.Stream); i++)
                Fill(voice);
        }
    }

    private void Fill(Voice voice)
    {
        var clip = voice.Clip!;
        var channels = voice.Channels;
        var need = ChunkFrames * channels;
        if (_chunk.Length < need)
            _chunk = new float[need];
        var src = clip.Data;
        var frames = clip.samples;
        for (var f = 0; f < ChunkFrames; f++)
        {
            if (voice.Cursor >= frames)
            {
                if (voice.Loop && frames > 0)
                    voice.Cursor %= frames;
                else
                    voice.Ended = true;
            }
            if (voice.Ended)
            {
                for (var c = 0; c < channels; c++)
                    _chunk[f * channels + c] = 0f;
                continue;
            }
            var at = (int)voice.Cursor * clip.channels;
            for (var c = 0; c < channels; c++)
                _chunk[f * channels + c] = src[at + c];
            voice.Cursor++;
        }
        fixed (float* p = _chunk)
            Raylib.UpdateAudioStream(voice.Stream, p, ChunkFrames);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            if (voice.Stream.Buffer != IntPtr.Zero)
                Raylib.UnloadAudioStream(voice.Stream);
        }
        _voices.Clear();
        foreach (var shot in _oneShots.Values)
            UnloadOneShot(shot);
        _oneShots.Clear();
        Raylib.CloseAudioDevice();
    }
}
