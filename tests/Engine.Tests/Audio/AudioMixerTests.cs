/*
 * Checks the mixer's volume arithmetic without playing any sound: the conversion between decibels
 * and linear gain, parameters exposed by name that drive a group's volume, and the product of
 * gains from a group up to the master. A parameter has to be exposed on a group before SetFloat or
 * GetFloat accepts its name.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(dB/20), so -20 dB gives 10^-1 = 0.1. From -80 dB down the result is exactly
    /// 0 rather than 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsBecomeLinearGain(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToLinear(db), 4);
        // Silence does not round-trip: both -80 and -120 dB become 0, and 0 converts back to the
        // floor of -80 dB, not to minus infinity.
        if (gain > 0f)
            Assert.Equal(db, AudioMixer.LinearToDecibels(gain), 3);
        else
            Assert.Equal(-80f, AudioMixer.LinearToDecibels(gain));
    }

    [Theory]
    [InlineData(1f, 0f)]     // a level of 1 maps to 0 dB ...
    [InlineData(0.5f, -40f)] // ... a half to -40 dB ...
    [InlineData(0f, -80f)]   // ... and 0 to silence, as the settings screen sets them
    public void AnExposedVolumeSetsItsGroupsGain(float level, float db)
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music");
        mixer.ExposeVolume("bgVolume", music);
        Assert.True(mixer.SetFloat("bgVolume", level * 80f - 80f));
        Assert.True(mixer.GetFloat("bgVolume", out var read));
        Assert.Equal(db, read, 4);
        // The group's gain equals the parameter's alone because the master is still at 0 dB, a
        // factor of 1.
        Assert.Equal(AudioMixer.DecibelsToLinear(db), music.gain, 5);
    }

    [Fact]
    public void UnknownParametersAreRefusedAndGroupsMultiplyDownTheTree()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.CreateGroup("Sfx");
        var engines = mixer.CreateGroup("Engines", sfx);
        mixer.ExposeVolume("otherVolume", sfx);
        // An unknown name is reported by a false return, not by an exception.
        Assert.False(mixer.SetFloat("nope", -10f));
        Assert.False(mixer.GetFloat("nope", out _));
        mixer.SetFloat("otherVolume", -20f);
        engines.volumeDecibels = -6.0206f;
        mixer.masterGroup.volumeDecibels = 6.0206f;
        Assert.Equal(0.1f, engines.gain, 4); // 2 x 0.1 x 0.5
        Assert.Equal("Master/Sfx/Engines", engines.path);
        // The search path leaves out the leading "Master" that the group's own path carries.
        Assert.Same(engines, Assert.Single(mixer.FindMatchingGroups("Sfx/Engines")));
        Assert.True(mixer.ClearFloat("otherVolume"));
        Assert.Equal(2f, sfx.gain, 4); // back to 0 dB under the +6 dB master
    }
}
