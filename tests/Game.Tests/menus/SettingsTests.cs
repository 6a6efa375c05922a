/*
 * Exercises the settings panel through a menu fixture: volumes, music switch, display choices,
 * command line and restore. The set-up callback fills the preferences that the menu reads when it
 * starts; the tests then move controls or change the host's window. Results are read in three
 * places: the stored preferences, the mixer levels and the fixture's list of requested displays. A
 * requested display reaches the screen only at a later host step, so tests step before they read
 * the screen. The last test needs no menu and compares two kinds of drop-down on a bare canvas.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

public class SettingsTests
{
    /// <summary>
    /// Used alone as the set-up, or called first inside a longer one. The restore test has the same
    /// flag in its own list instead.
    /// </summary>
    private static void Consented(IPreferenceStore p) => p.SetInt(PrefKeys.Privacy, 1);

    /// <summary>
    /// The level is 20 x log10(volume): 0.5 gives 20 x -0.301 = -6.02 dB and 0.1 gives -20 dB. Zero
    /// has no logarithm, so it maps to the mixer's silent level.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.02f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, AudioMixer.SilentDecibels)]
    public void TheVolumeSlidersAreStoredAndSetTheLevelEvenlyInDecibels(float volume, float decibels)
    {
        using var f = new MenuFixture(Consented);
        // Going to 0.7 first makes the second move a real change, even when the tested volume
        // equals the slider's starting value.
        foreach (var v in new[] { 0.7f, volume })
        {
            f.Settings.MusicSlider!.value = v;
            f.Settings.SoundSlider!.value = v;
        }
        Assert.Equal(volume, f.Prefs.GetFloat(GameSettings.MusicVolumeKey));
        Assert.Equal(volume, f.Prefs.GetFloat(GameSettings.SoundVolumeKey));
        f.Mixer.GetFloat("bgVolume", out var music);
        f.Mixer.GetFloat("otherVolume", out var sound);
        // Compared to one decimal place, because -6.02 is itself rounded.
        Assert.Equal(decibels, music, 1);
        Assert.Equal(decibels, sound, 1);
    }

    [Fact]
    public void TheMusicSwitchSilencesWhateverTheSliderAndTurnsBackOnAtTheSlidersLevel()
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            p.SetFloat(GameSettings.MusicVolumeKey, 0.5f);
        });
        // The stored volume must be on the slider as well as in the mixer, where 0.5 is about -6
        // dB.
        Assert.Equal(0.5f, f.Settings.MusicSlider!.value);
        f.Mixer.GetFloat("bgVolume", out var start);
        Assert.Equal(-6.02f, start, 1);
        f.Menu.OnClickMusic();
        f.Mixer.GetFloat("bgVolume", out var off);
        Assert.Equal(AudioMixer.SilentDecibels, off);
        // The slider moves while the music is off: the new value has to be kept without being
        // heard.
        f.Settings.MusicSlider.value = 1f;
        f.Mixer.GetFloat("bgVolume", out var stillOff);
        Assert.Equal(AudioMixer.SilentDecibels, stillOff);
        f.Menu.OnClickMusic();
        f.Mixer.GetFloat("bgVolume", out var on);
        // Full volume is 0 dB. Coming back at -6.02 would mean that the level from before the
        // switch was restored and the later slider move lost.
        Assert.Equal(0f, on);
    }

    [Fact]
    public void DisplayControlsStoreTheirChoiceAndAskForIt()
    {
        using var f = new MenuFixture(Consented);
        // With no display stored, starting the menu must ask for none.
        Assert.Empty(f.Displays);
        f.Menu.OnClickSetting();
        f.Click("SettingPanel/Frame/FullScreenToggle");
        Assert.True(f.Displays[^1].FullScreen);
        Assert.Equal(1, f.Prefs.GetInt(GameSettings.FullScreenKey));
        // The window switches at the next frame; the player clicks on what is shown then.
        f.Host.Step();
        Assert.True(Screen.fullScreen);

        f.Click("SettingPanel/Frame/VSyncToggle");
        Assert.False(f.Displays[^1].VSync);
        // Every request carries size, full screen and refresh wait together, so changing one
        // switch has to repeat the others as they stand.
        Assert.True(f.Displays[^1].FullScreen);
        Assert.Equal(0, f.Prefs.GetInt(GameSettings.VSyncKey));

        // The list depends on the monitor, so the entry is looked up by width. Its position in the
        // offered sizes is also its position in the drop-down.
        var index = f.Settings.Offered.ToList().FindIndex(r => r.width == 1920);
        f.Settings.ResolutionDropdown!.value = index;
        // Full screen on and refresh wait off are left from the two clicks above; only the size is
        // new.
        Assert.Equal(new GameSettings.Display(1920, 1080, true, false), f.Displays[^1]);
        Assert.Equal((1920, 1080), (f.Prefs.GetInt(GameSettings.ScreenWidthKey), f.Prefs.GetInt(GameSettings.ScreenHeightKey)));
    }

    [Fact]
    public void TheStoredDisplayIsCarriedOutAtTheFirstMenuStartAndOnlyWhenThereIsOne()
    {
        // Preferences without any display entry lead to no request at all.
        using (var fresh = new MenuFixture(Consented))
            Assert.Empty(fresh.Displays);

        using var f = new MenuFixture(p =>
        {
            Consented(p);
            p.SetInt(GameSettings.ScreenWidthKey, 1600);
            p.SetInt(GameSettings.ScreenHeightKey, 900);
            p.SetInt(GameSettings.FullScreenKey, 0);
            p.SetInt(GameSettings.VSyncKey, 0);
        });
        // Exactly one request, with all four stored values in it, although four separate keys were
        // read.
        Assert.Equal(new[] { new GameSettings.Display(1600, 900, false, false) }, f.Displays);
        f.Host.Step();
        Assert.Equal((1600, 900), (Screen.width, Screen.height));
        Assert.Equal("1600 x 900", f.Settings.ResolutionDropdown!.captionText!.text);
        Assert.False(f.Settings.VSyncToggle!.isOn);

        // Back in the menu later in the same run: the player's F11 switch is not undone.
        SceneManager.LoadScene(MenuScene.Name);
        // Gives the scene change and the new menu's start a few frames to happen; without them the
        // count below would prove nothing.
        f.Host.Step(3);
        // Still the one request from the first start.
        Assert.Single(f.Displays);
    }

    /// <summary>
    /// Each row keeps the common sizes that fit the monitor and adds the window's own size if it is
    /// not among them, in ascending order. On 1920 x 1080 a 1500 x 800 window goes between 1366 x
    /// 768 and 1600 x 900; a 1280 x 720 window is already listed and does not appear twice.
    /// </summary>
    public static TheoryData<int, int, int, int, string[]> MonitorsAndWindows => new()
    {
        // monitor, window, the sizes listed (the window's own among them)
        { 1366, 768, 1280, 720, new[] { "800 x 600", "1024 x 768", "1280 x 720", "1366 x 768" } },
        { 1920, 1080, 1500, 800, new[] { "800 x 600", "1024 x 768", "1280 x 720", "1366 x 768", "1500 x 800", "1600 x 900", "1920 x 1080" } },
        { 3840, 2160, 1280, 720, new[] { "800 x 600", "1024 x 768", "1280 x 720", "1366 x 768", "1600 x 900", "1920 x 1080", "2560 x 1440", "3840 x 2160" } },
        { 1024, 768, 1000, 700, new[] { "800 x 600", "1000 x 700", "1024 x 768" } },
    };

    [Theory]
    [MemberData(nameof(MonitorsAndWindows))]
    public void TheSizeListOffersWhatFitsTheMonitorAndShowsTheWindowsOwnSize(int monitorWidth, int monitorHeight, int width, int height, string[] listed)
    {
        using var f = new MenuFixture(Consented);
        f.Host.Runtime.ScreenState.Monitor = new Resolution(monitorWidth, monitorHeight, 60);
        // As the window is after --resolution or a drag of its edge.
        f.Host.ScreenSize = new System.Numerics.Vector2(width, height);
        // Lets the host take over the new window size before the panel is opened.
        f.Host.Step();
        f.Menu.OnClickSetting();
        f.Host.Step();
        var dropdown = f.Settings.ResolutionDropdown!;
        Assert.Equal(listed, dropdown.options.Select(o => o.text).ToArray());
        Assert.Equal($"{width} x {height}", dropdown.captionText!.text);
        // The selected index must point at the same size as the caption, or the next pick would
        // start from the wrong entry.
        Assert.Equal($"{width} x {height}", dropdown.options[dropdown.value].text);
        // Filling the list and selecting the current size must not count as a choice by the
        // player.
        Assert.Empty(f.Displays);
    }

    [Fact]
    public void AFullScreenSwitchMadeOutsideTheSettingsShowsOnThemWithTheSizeToGoBackTo()
    {
        using var f = new MenuFixture(Consented);
        // This is the size to be remembered while the window covers the whole monitor.
        f.Host.ScreenSize = new System.Numerics.Vector2(1600, 900);
        f.Host.Step();
        f.Menu.OnClickSetting();
        // F11 or Alt+Enter: the host switches the window itself, no setting asked for it.
        f.Host.Runtime.ScreenState.FullScreenActive = true;
        f.Host.Step();
        // The screen now reports the monitor's size, yet the list must go on showing the 1600 x
        // 900 of the window.
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.True(f.Settings.FullScreenToggle!.isOn);
        Assert.Equal("1600 x 900", f.Settings.ResolutionDropdown!.captionText!.text);
        Assert.Empty(f.Displays);

        // Switching it off in the settings gives back the 1600 x 900 window, and stores only the switch.
        f.Click("SettingPanel/Frame/FullScreenToggle");
        f.Host.Step();
        Assert.Equal(new GameSettings.Display(1600, 900, false, true), f.Displays[^1]);
        Assert.Equal((1600, 900, false), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.False(f.Settings.FullScreenToggle.isOn);
        // The default of -1 tells a stored 0 from a missing entry.
        Assert.Equal(0, f.Prefs.GetInt(GameSettings.FullScreenKey, -1));
        // The size came from the window and was not picked in the list, so it must not be stored.
        Assert.False(f.Prefs.HasKey(GameSettings.ScreenWidthKey));
    }

    [Fact]
    public void TheCommandLinesSizeWinsOverTheStoredOneAndIsStoredOnlyWhenChangedInTheSettings()
    {
        try
        {
            // Static state, read when the menu starts: it has to be set before the fixture is
            // built and cleared in the finally block, or later tests would start with this size.
            GameSettings.CommandLine = new GameSettings.DisplayChoice((1024, 768), FullScreen: false);
            using var f = new MenuFixture(p =>
            {
                Consented(p);
                p.SetInt(GameSettings.ScreenWidthKey, 1600);
                p.SetInt(GameSettings.ScreenHeightKey, 900);
                // Size and full screen are stored unlike the command line's, so the request shows
                // which source won for each value.
                p.SetInt(GameSettings.FullScreenKey, 1);
                p.SetInt(GameSettings.VSyncKey, 0);
            });
            f.Host.Step();
            // The stored refresh wait stands: the command line said nothing of it.
            Assert.Equal(new GameSettings.Display(1024, 768, false, false), f.Displays[^1]);
            Assert.Equal((1024, 768, false), (Screen.width, Screen.height, Screen.fullScreen));
            f.Menu.OnClickSetting();
            f.Host.Step();
            Assert.Equal("1024 x 768", f.Settings.ResolutionDropdown!.captionText!.text);
            Assert.False(f.Settings.FullScreenToggle!.isOn);

            f.Click("SettingPanel/Frame/VSyncToggle");
            // The game runs as a 1024 x 768 window, but the click changes the refresh wait alone.
            // The stored 1600 x 900 and full screen must survive, otherwise a one-time command
            // line would overwrite the player's choice.
            Assert.Equal((1600, 900, 1), (f.Prefs.GetInt(GameSettings.ScreenWidthKey), f.Prefs.GetInt(GameSettings.ScreenHeightKey), f.Prefs.GetInt(GameSettings.FullScreenKey)));
            Assert.Equal(1, f.Prefs.GetInt(GameSettings.VSyncKey));

            // Picking a size in the list is a choice by the player, so from here the stored size
            // is replaced.
            f.Settings.ResolutionDropdown.value = f.Settings.Offered.ToList().FindIndex(r => r.width == 1280);
            Assert.Equal((1280, 720), (f.Prefs.GetInt(GameSettings.ScreenWidthKey), f.Prefs.GetInt(GameSettings.ScreenHeightKey)));
        }
        finally
        {
            GameSettings.CommandLine = default;
        }
    }

    [Fact]
    public void RestoreDefaultsResetsTheSettingsAndNothingElse()
    {
        // Values that a restore must leave alone: cash, levels, consent, purchases and selections.
        // They are written before the start and compared one by one at the end.
        var progress = new (string Key, int Value)[]
        {
            (PrefKeys.TotalCash, 4321), (PrefKeys.UnlockLevel, 7), (PrefKeys.Privacy, 1), (PrefKeys.IsAdsPlay, 1),
            (PrefKeys.ElementLock(0, 0), 1), (PrefKeys.ElementLock(0, 2), 1), (PrefKeys.SelectedPlayerOf(0), 2), (PrefKeys.SelectedCatagory, 0),
        };
        using var f = new MenuFixture(p =>
        {
            foreach (var (key, value) in progress)
                p.SetInt(key, value);
            // Every setting starts away from its default, so a value that the restore forgets
            // shows up below.
            p.SetFloat(PrefKeys.IsMusicAudio, 0f);
            p.SetFloat(PrefKeys.IsSoundAudio, 0f);
            p.SetFloat(GameSettings.MusicVolumeKey, 0.2f);
            p.SetFloat(GameSettings.SoundVolumeKey, 0.3f);
            p.SetInt(GameSettings.FullScreenKey, 1);
            p.SetInt(GameSettings.VSyncKey, 0);
            p.SetInt(GameSettings.ScreenWidthKey, 2560);
            p.SetInt(GameSettings.ScreenHeightKey, 1440);
        });
        // The stored full screen is carried out at the frame after the menu starts.
        f.Host.Step();
        f.Menu.OnClickSetting();
        f.Click("SettingPanel/Frame/RestoreButton");

        Assert.Equal(1f, f.Prefs.GetFloat(PrefKeys.IsMusicAudio));
        Assert.Equal(1f, f.Prefs.GetFloat(PrefKeys.IsSoundAudio));
        // Entries 0 and 2 are the pictures for music on and sound on; the buttons must follow the
        // restored switches.
        Assert.Same(f.Menu.MusicSoundOnOff[0], f.Menu.Musicbtn!.sprite);
        Assert.Same(f.Menu.MusicSoundOnOff[2], f.Menu.Soundbtn!.sprite);
        Assert.Equal((1f, 1f), (f.Settings.MusicSlider!.value, f.Settings.SoundSlider!.value));
        Assert.Equal(GameSettings.DefaultDisplay, f.Displays[^1]);
        // The argument is unlike the defaults, so getting the defaults back shows that its values
        // were not used.
        Assert.Equal(GameSettings.DefaultDisplay, GameSettings.StoredDisplay(new GameSettings.Display(1, 1, true, false)));
        Assert.Equal((false, true), (f.Settings.FullScreenToggle!.isOn, f.Settings.VSyncToggle!.isOn));
        f.Mixer.GetFloat("bgVolume", out var music);
        // 0 dB needs both the switch on and the slider at 1, so this covers the two resets
        // together.
        Assert.Equal(0f, music);
        foreach (var (key, value) in progress)
            Assert.Equal(value, f.Prefs.GetInt(key));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    /// <summary>
    /// With the standard drop-down, the first tap outside only closes the list. With the custom one
    /// the tap lands on the button behind and the list stays open.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AnOpenCustomDropDownLetsTapsOutsideItsListReachTheControlsBehind(bool custom, bool reaches)
    {
        using var f = new GameFixture();
        var canvas = UI.CreateCanvas();
        var behind = UI.CreateButton(canvas, "Behind", "behind");
        // Placed far from the drop-down, so that the open list does not cover the button and a tap
        // on it is a tap outside.
        behind.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(400f, 300f), new System.Numerics.Vector2(200f, 80f));
        var clicked = 0;
        behind.onClick.AddListener(() => clicked++);
        Dropdown dropdown;
        if (custom)
        {
            // Built by hand because the helper in the other branch makes the standard kind; both
            // get the same three options.
            var rt = UI.CreateElement("Choice", canvas);
            rt.gameObject.AddComponent<Image>();
            dropdown = rt.gameObject.AddComponent<CustomDropdown>();
            dropdown.AddOptions(new List<string> { "a", "b", "c" });
        }
        else
        {
            dropdown = UI.CreateDropdown(canvas, "Choice", new[] { "a", "b", "c" });
        }
        dropdown.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(-300f, 200f), new System.Numerics.Vector2(280f, 48f));
        f.Host.Step();
        f.Host.Click(MenuFixture.Centre(dropdown.gameObject));
        Assert.True(dropdown.IsExpanded);

        f.Host.Click(MenuFixture.Centre(behind.gameObject));
        Assert.Equal(reaches ? 1 : 0, clicked);
        Assert.Equal(custom, dropdown.IsExpanded);
        if (custom)
        {
            // Picking an option still closes the list the standard way.
            f.Host.Click(MenuFixture.Centre(dropdown.listObject!.GetComponentsInChildren<Button>()[2].gameObject));
            Assert.False(dropdown.IsExpanded);
            // The third button in the list is option index 2.
            Assert.Equal(2, dropdown.value);
        }
    }
}
