/*
 * Checks how the audio controller turns stored switches into mixer levels and how it keeps a
 * single instance. Each test creates a GameFixture before adding a controller, then reads the
 * levels back from the mixer's "bgVolume" and "otherVolume" parameters.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.common;

public class AudioControllerTests
{
    [Fact]
    public void FirstStartWritesBothSwitchesAndSetsTheMixerToFullLevel()
    {
        using var f = new GameFixture();
        var audio = GameAudio.AddAudioController();
        f.Host.Step();
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.IsMusicAudio));
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.IsSoundAudio));
        Assert.True(audio.Mixer!.GetFloat("bgVolume", out var bg));
        Assert.True(audio.Mixer.GetFloat("otherVolume", out var other));
        // Full level is 0 decibels, not 1, because the mixer works in decibels.
        Assert.Equal((0f, 0f), (bg, other));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0f, -80f)]
    public void LevelsAreLinearInDecibels(float level, float decibels)
    {
        // Decibels are 80 * level - 80, so 0.5 gives -40.
        using var f = new GameFixture();
        var audio = GameAudio.AddAudioController();
        audio.ChangeVolumeMusic(level);
        audio.ChangeVolumeSound(level);
        audio.Mixer!.GetFloat("bgVolume", out var bg);
        audio.Mixer.GetFloat("otherVolume", out var other);
        Assert.Equal(decibels, bg, 3);
        Assert.Equal(decibels, other, 3);
        // The property returns the plain level, not the decibel value.
        Assert.Equal(level, audio.SoundsVolume);
    }

    [Fact]
    public void StoredSwitchesAreAppliedAndASecondServiceRemovesItself()
    {
        using var f = new GameFixture();
        // Stored before the controller exists, so its start has to read them.
        PlayerPrefs.SetFloat(PrefKeys.IsMusicAudio, 0f);
        PlayerPrefs.SetFloat(PrefKeys.IsSoundAudio, 1f);
        var first = GameAudio.AddAudioController();
        f.Host.Step();
        first.Mixer!.GetFloat("bgVolume", out var bg);
        Assert.Equal(-80f, bg);
        // The later copy is gone after a step, and the first remains the shared instance.
        var second = GameAudio.AddAudioController();
        f.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, AudioController.instance);
        first.PlayOnButtonClick();
        Assert.True(first.ButtonClick!.isPlaying);
    }
}
