/*
 * Checks audio sources by their reported state and computed gain, with a headless host supplying
 * the time. A source's position moves on only as the host runs frames, so each test sets up a
 * source, runs the host for a stretch and then reads time or isPlaying. The gain and pan test
 * calls the computations directly and needs no frames at all.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Steps of 0.05 s make 0.5 s about ten frames, and are short enough to tell the moments before
    /// and after a delayed start apart.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameLength = 0.05f };

    public void Dispose() => _host.Dispose();

    /// <summary>A one-second mono clip at 8 kHz.</summary>
    private static AudioClip Clip(float seconds = 1f) => AudioClip.Create("tone", new float[(int)(8000 * seconds)], 1, 8000);

    /// <summary>
    /// The settings go in through the AddComponent callback because play-on-awake needs the clip in
    /// place by then: tests expect isPlaying right after this returns, before any frame has run.
    /// </summary>
    private static AudioSource Source(AudioClip clip, bool loop = false, bool playOnAwake = true) =>
        new GameObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.loop = loop;
            s.playOnAwake = playOnAwake;
        });

    [Fact]
    public void APlayingSourceRunsInRealTimeAndStopsAtTheEndOfItsClip()
    {
        var s = Source(Clip());
        Assert.True(s.isPlaying);
        Time.timeScale = 0f; // a paused game keeps its sounds going
        _host.RunFor(0.5f);
        Time.timeScale = 1f;
        Assert.Equal(0.5f, s.time, 2);
        Assert.InRange(s.timeSamples, 3900, 4100);
        // 0.5 s and 0.6 s make 1.1 s, past the end of the one-second clip. A finished source
        // rewinds to 0 instead of resting at its end.
        _host.RunFor(0.6f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void ALoopWrapsAndPitchSpeedsItUp()
    {
        var s = Source(Clip(), loop: true);
        s.pitch = 2f;
        // 0.75 s at pitch 2 covers 1.5 s of the clip, which wraps once and leaves 0.5 s.
        _host.RunFor(0.75f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 2);
    }

    [Fact]
    public void PauseHoldsTheTimeAndDisablingStops()
    {
        var s = Source(Clip(2f));
        _host.RunFor(0.5f);
        s.Pause();
        Assert.False(s.isPlaying);
        // The second spent paused must not count: the time stays at 0.5 s and goes on from there
        // to 1 s after UnPause.
        _host.RunFor(1f);
        Assert.Equal(0.5f, s.time, 2);
        s.UnPause();
        _host.RunFor(0.5f);
        Assert.Equal(1f, s.time, 2);
        // Deactivating stops the source where Pause would hold it, so reactivating starts again
        // from 0. The listener's pause then keeps that fresh start at 0.
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying); // plays on awake again
        AudioListener.pause = true;
        _host.RunFor(0.5f);
        Assert.Equal(0f, s.time, 2);
        AudioListener.pause = false;
    }

    [Fact]
    public void ADisabledSourceDoesNotPlayAndADelayedPlayWaits()
    {
        using var log = new Storage.LogCapture();
        var s = Source(Clip(), playOnAwake: false);
        s.enabled = false;
        s.Play();
        Assert.False(s.isPlaying);
        Assert.NotEmpty(log.Warnings);
        s.enabled = true;
        s.PlayDelayed(0.3f);
        // The delay of 0.3 s is bracketed: still silent after 0.2 s, playing after 0.4 s.
        _host.RunFor(0.2f);
        Assert.False(s.isPlaying);
        _host.RunFor(0.2f);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void HeardVolumeMultipliesSourceListenerGroupAndDistance()
    {
        var mixer = new AudioMixer();
        var group = mixer.CreateGroup("Sfx");
        mixer.ExposeVolume("otherVolume", group);
        mixer.SetFloat("otherVolume", -6.0206f);
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Clip());
        s.volume = 0.8f;
        s.outputAudioMixerGroup = group;
        AudioListener.volume = 0.5f;
        // 0.8 source x 0.5 listener x 0.5 group (-6.0206 dB) = 0.2. Distance plays no part until
        // spatialBlend is raised below.
        Assert.Equal(0.8f * 0.5f * 0.5f, s.ComputeGain(listener), 4);
        s.mute = true;
        Assert.Equal(0f, s.ComputeGain(listener));
        s.mute = false;
        // With the listener back at 1, the distance checks below carry only 0.8 x 0.5 from source
        // and group, so 8 m gives 0.4 x 0.25 = 0.1.
        AudioListener.volume = 1f;

        s.spatialBlend = 1f;
        s.minDistance = 2f;
        s.transform.position = new Vector3(8f, 0f, 0f);
        Assert.Equal(0.8f * 0.5f * 0.25f, s.ComputeGain(listener), 4); // 2 m / 8 m
        Assert.Equal(1f, s.ComputePan(listener), 4);                    // straight to the right
        s.transform.position = new Vector3(-1f, 0f, 0f);
        Assert.Equal(0.8f * 0.5f, s.ComputeGain(listener), 4);          // inside the minimum distance
        Assert.Equal(-1f, s.ComputePan(listener), 4);
        s.transform.position = new Vector3(0f, 0f, 600f);
        Assert.Equal(0f, s.ComputeGain(listener));                      // beyond the maximum distance
    }

    [Fact]
    public void ClipsHoldInterleavedSamples()
    {
        var clip = AudioClip.Create("stereo", 4, 2, 44100);
        Assert.Equal(4, clip.samples);
        // The offset counts frames of all channels, not single floats: 1 skips two values in
        // stereo. The four values fill frames 1 and 2, and frames 0 and 3 stay silent.
        Assert.True(clip.SetData(new[] { 1f, -1f, 0.5f, -0.5f }, 1));
        var back = new float[8];
        clip.GetData(back, 0);
        Assert.Equal(new[] { 0f, 0f, 1f, -1f, 0.5f, -0.5f, 0f, 0f }, back);
        // Length comes from the samples per channel, 4, not from the 8 floats stored.
        Assert.Equal(4 / 44100f, clip.length, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 4, 0, 44100));
    }
}
