namespace Furrow.Engine.Backend;

/// <summary>
/// Plays what the engine's audio sources do. The engine keeps the truth (playing, time); a backend
/// mirrors it on a sound device. A host plugs one in through <see cref="AudioAccess.Backend"/>; headless runs have none.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip from <paramref name="fromSeconds"/> (replacing whatever it played).</summary>
    void Play(AudioSource source, float fromSeconds);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>Fire and forget: the clip once, at this gain and pan, overlapping anything else.</summary>
    void PlayOneShot(AudioClip clip, float gain, float pitch, float pan);

    /// <summary>Once per frame for every playing source: the current mix settings.</summary>
    void Update(AudioSource source, float gain, float pitch, float pan);
}
