/*
 * Checks the menu through MenuFixture: first-start values, panel switching, the back key, the
 * timed way into the store and the game, audio switches, level unlocking, scrolling and outgoing
 * links. Stored values go in through the fixture's callback, because the menu reads them while its
 * scene starts. A test then clicks a scene path or calls the menu directly, and runs frames of
 * 0.05 s where the result takes time. f.Panels joins the names of the panels on show, so a match
 * with one name also proves the other listed panels hidden. Tests that count advert requests clear
 * the record first, so that requests made during the start do not count.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

public class MenuTests
{
    /// <summary>
    /// Skips the privacy notice, which would otherwise open over the menu and take the clicks meant
    /// for it.
    /// </summary>
    private static void Consented(IPreferenceStore p) => p.SetInt(PrefKeys.Privacy, 1);

    [Fact]
    public void AFreshInstallOpensOnTheMainMenuWithThePrivacyNoticeAndWritesEveryFirstStartKey()
    {
        using var f = new MenuFixture();
        // Panels does not list the privacy panel, so the menu counts as the one panel on show even
        // with the notice above it.
        Assert.Equal("menu", f.Panels);
        Assert.True(f.Find("PrivacyPanel").activeSelf);
        Assert.False(f.ShowroomShown);
        Assert.True(f.CashShown);

        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.IsLevelSelection));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(1000, f.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(f.Prefs.HasKey(PrefKeys.SelectedPlayer));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.SelectedCatagory));
        Assert.Equal(1f, f.Prefs.GetFloat(PrefKeys.IsMusicAudio));
        Assert.Equal(1f, f.Prefs.GetFloat(PrefKeys.IsSoundAudio));
        // Showing the notice must not write the key; it appears only on acceptance, or the next
        // start would skip the notice unanswered.
        Assert.False(f.Prefs.HasKey(PrefKeys.Privacy));
        for (var c = 0; c < StoreCatalog.Categories.Length; c++)
        {
            // The first variant of each category is owned from the start, and the rest have to be
            // bought.
            for (var e = 0; e < StoreCatalog.Categories[c].Variants.Length; e++)
                Assert.Equal(e == 0 ? 1 : 0, f.Prefs.GetInt(PrefKeys.ElementLock(c, e)));
        }

        // One open level followed by 19 locked ones; the sequence also fixes the number of buttons
        // at 20.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 19)), f.Levels.LevelButtons.Select(b => b.interactable));
        Assert.Equal("1000", f.Store.TotalCash!.text);
        // The store starts on category 0, element 0, which is owned: nothing is for sale there, so
        // the buy button carries the next picture and the lock is hidden.
        Assert.Equal((0, 0, false), (f.Store.ShownCategory, f.Store.ShownElement, f.Store.IsBuy));
        Assert.Same(f.Store.NextImage, f.Store.btnBuy!.image!.sprite);
        Assert.False(f.Store.LockImage!.activeSelf);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void AcceptingThePrivacyNoticeStoresConsentAndTheNextStartDoesNotShowIt()
    {
        // The block disposes the first fixture before the second is built, as both replace the
        // same static display handler and advert service.
        using (var f = new MenuFixture())
        {
            f.Click("PrivacyPanel/Frame/AcceptButton");
            Assert.False(f.Find("PrivacyPanel").activeSelf);
            Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Privacy));
            // The notice covered the menu: only now do clicks reach it.
            f.Click("MenuPanel/Frame/SettingsButton");
            Assert.Equal("settings", f.Panels);
        }
        // Each fixture has a fresh preference store, so the consent checked above is handed over
        // here to stand for the next start.
        using var again = new MenuFixture(p => p.SetInt(PrefKeys.Privacy, 1));
        Assert.False(again.Find("PrivacyPanel").activeSelf);
    }

    [Fact]
    public void ReturningWithNextOpensTheLevelSelectionOnceAndHidesTheCash()
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            p.SetInt(PrefKeys.IsLevelSelection, 1);
            p.SetInt(PrefKeys.UnlockLevel, 4);
        });
        Assert.Equal("levels", f.Panels);
        // The request is used up on reading: left at 1, it would open the level selection on later
        // starts too.
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.IsLevelSelection));
        Assert.False(f.ShowroomShown);
        Assert.False(f.CashShown);
        Assert.Equal(4, f.Levels.LevelButtons.Count(b => b.interactable));

        f.Click("LevelSelectionPanel/BackButton");
        Assert.Equal("menu", f.Panels);
        Assert.True(f.CashShown);
    }

    /// <summary>
    /// The last column says whether the showroom is on display, which only the store row expects.
    /// </summary>
    [Theory]
    [InlineData("MenuPanel/Frame/SettingsButton", "settings", false)]
    [InlineData("MenuPanel/Frame/StoreButton", "store", true)]
    [InlineData("MenuPanel/QuitButton", "quit", false)]
    public void MenuButtonsShowExactlyTheirPanelAndBackReturnsToTheMenu(string button, string panel, bool showroom)
    {
        using var f = new MenuFixture(Consented);
        f.Click(button);
        Assert.Equal(panel, f.Panels);
        Assert.Equal(showroom, f.ShowroomShown);

        // The quit panel has no back button, so its No button does that work.
        var back = panel switch
        {
            "settings" => "SettingPanel/Frame/BackButton",
            "store" => "StorePanel/BackButton",
            _ => "QuitPanel/Frame/NoButton",
        };
        f.Click(back);
        Assert.Equal("menu", f.Panels);
        Assert.False(f.ShowroomShown);
        Assert.True(f.CashShown);
    }

    [Fact]
    public void TheQuitQuestionIgnoresASecondAskAndYesEndsTheApplication()
    {
        using var f = new MenuFixture(Consented);
        f.Menu.ShowQuit();
        var click = AudioController.instance!.ButtonClick!;
        Assert.True(click.isPlaying);
        // Silences the sound of the first ask. Had the second ask been acted on, the click would
        // be playing again, so silence proves it was ignored.
        click.Stop();
        f.Menu.ShowQuit();
        Assert.Equal("quit", f.Panels);
        Assert.False(click.isPlaying);
        Assert.False(f.Host.Runtime.QuitRequested);
        f.Click("QuitPanel/Frame/YesButton");
        Assert.True(f.Host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The three side screens return to the menu and the menu raises the quit question. The
    /// question itself and the loading screen do not react to the key.
    /// </summary>
    [Theory]
    [InlineData("settings", "menu")]
    [InlineData("store", "menu")]
    [InlineData("levels", "menu")]
    [InlineData("menu", "quit")]
    [InlineData("quit", "quit")]
    [InlineData("loading", "loading")]
    public void TheBackKeyStepsBackTowardsTheQuitQuestion(string from, string to)
    {
        using var f = new MenuFixture(Consented);
        // The menu row needs no case, because the fixture already starts there.
        switch (from)
        {
            case "settings":
                f.Menu.OnClickSetting();
                break;
            case "store":
                f.Menu.OnclickStore();
                break;
            case "levels":
                f.Menu.ShowLevelSelection();
                break;
            case "quit":
                f.Menu.ShowQuit();
                break;
            case "loading":
                // The fifth flag is the loading panel. Setting it directly shows the panel without
                // starting the timed sequence, which would leave it by itself.
                f.Menu.PanelActivity(false, false, false, false, true, false);
                break;
        }
        f.Host.TapKey(KeyCode.Escape);
        f.Host.Step();
        Assert.Equal(to, f.Panels);
        if (to == "menu")
            Assert.True(f.CashShown);
    }

    [Fact]
    public void PlayShowsLoadingThenAsksForAnAdvertThenOpensTheStore()
    {
        using var f = new MenuFixture(Consented);
        f.Ads.Clear();
        f.Click("MenuPanel/Frame/PlayButton");
        Assert.Equal("loading", f.Panels);
        // Times add up from the click: no request at 0.2 s, one by 0.3 s, still loading at 1.4 s,
        // the store by 1.6 s.
        f.Run(0.2f);
        Assert.DoesNotContain(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
        f.Run(0.1f);
        Assert.Single(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
        f.Run(1.1f);
        Assert.Equal("loading", f.Panels);
        f.Run(0.2f);
        Assert.Equal("store", f.Panels);
        Assert.True(f.ShowroomShown);
    }

    [Fact]
    public void WithAdvertsSwitchedOffPlayStillReachesTheStoreOnTime()
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            // Despite its name, a stored 1 switches the adverts off.
            p.SetInt(PrefKeys.IsAdsPlay, 1);
        });
        f.Ads.Clear();
        f.Menu.OnclickPlay();
        // Falls between the 1.4 s and 1.6 s seen with adverts on, so switching them off must not
        // lengthen the wait.
        f.Run(1.55f);
        Assert.Equal("store", f.Panels);
        Assert.DoesNotContain(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
    }

    [Fact]
    public void WithoutAdvertsToShowPlayOpensTheStoreAtOnceAndStillAsksInOrder()
    {
        using var f = new MenuFixture(Consented);
        // Replaces the fixture's service, which has ShowsAdverts set, with one left at its
        // defaults.
        AdvertisingService.Current = new AdvertisingService();
        f.Menu.OnclickPlay();
        // Far short of the 1.4 s for which loading stays up with adverts, yet the request must
        // still have been recorded.
        f.Run(0.4f);
        Assert.Equal("store", f.Panels);
        Assert.Contains(AdvertisingService.Current.Requests, r => r.Kind == AdRequestKind.Interstitial);
    }

    [Fact]
    public void LoadGamePlayAsksForTheAdvertAfterOneSecondAndLoadsTheGameFourSecondsInEvenWhilePaused()
    {
        using var f = new MenuFixture(Consented);
        f.Ads.Clear();
        f.Menu.LoadGamePlay();
        // Stops game time once the sequence has begun; the waits have to run on real time or the
        // game would never load.
        Time.timeScale = 0f;
        Assert.Equal("loading", f.Panels);
        // Times add up from the call: no request at 0.9 s, one by 1.1 s, no load yet at 3.9 s, and
        // the load begun by 4.1 s.
        f.Run(0.9f);
        Assert.DoesNotContain(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
        f.Run(0.2f);
        Assert.Single(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
        f.Run(2.8f);
        Assert.False(SceneLoader.IsLoading);
        Assert.Equal(MenuScene.Name, SceneManager.GetActiveScene().name);
        f.Run(0.2f);
        // The load may already be over within these frames, so either state will do; LoadingScene
        // then confirms which scene was asked for.
        Assert.True(SceneLoader.IsLoading || SceneManager.GetActiveScene().name == GameplayScene.Name);
        Assert.Equal(GameplayScene.Name, SceneLoader.LoadingScene);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The pictures lie in one list as pairs of on and off: 0 and 1 for music, 2 and 3 for sound.
    /// </summary>
    [Theory]
    [InlineData("SettingPanel/Frame/MusicButton", PrefKeys.IsMusicAudio, "bgVolume", 0, 1)]
    [InlineData("SettingPanel/Frame/SoundButton", PrefKeys.IsSoundAudio, "otherVolume", 2, 3)]
    public void AnAudioSwitchTogglesItsKeyItsPictureAndItsLevel(string button, string key, string parameter, int onPicture, int offPicture)
    {
        using var f = new MenuFixture(Consented);
        f.Menu.OnClickSetting();
        var image = f.Find(button).GetComponent<Image>()!;
        Assert.Same(f.Menu.MusicSoundOnOff[onPicture], image.sprite);

        f.Click(button);
        Assert.Equal(0f, f.Prefs.GetFloat(key));
        Assert.Same(f.Menu.MusicSoundOnOff[offPicture], image.sprite);
        f.Mixer.GetFloat(parameter, out var off);
        Assert.Equal(AudioMixer.SilentDecibels, off);

        f.Click(button);
        Assert.Equal(1f, f.Prefs.GetFloat(key));
        Assert.Same(f.Menu.MusicSoundOnOff[onPicture], image.sprite);
        f.Mixer.GetFloat(parameter, out var on);
        // On means 0 dB, the level unchanged, and off means the mixer's silent floor.
        Assert.Equal(0f, on);
    }

    /// <summary>
    /// The middle row is the telling one: 0.5 is neither on nor off, counts as off, and is written
    /// back as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, AudioMixer.SilentDecibels)]
    [InlineData(0.5f, 1, AudioMixer.SilentDecibels)]
    [InlineData(1f, 0, 0f)]
    public void AtStartAStoredMusicValueCountsAsOnOnlyWhenItIsExactlyOne(float stored, int picture, float decibels)
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            p.SetFloat(PrefKeys.IsMusicAudio, stored);
            p.SetFloat(PrefKeys.IsSoundAudio, 1f);
        });
        Assert.Same(f.Menu.MusicSoundOnOff[picture], f.Menu.Musicbtn!.sprite);
        Assert.Equal(picture == 0 ? 1f : 0f, f.Prefs.GetFloat(PrefKeys.IsMusicAudio));
        f.Mixer.GetFloat("bgVolume", out var level);
        Assert.Equal(decibels, level);
    }

    /// <summary>
    /// The first row stores nothing and relies on the first-start value of 1. The last stores 35,
    /// more than there are buttons, and opens all 20.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(20, 20)]
    [InlineData(35, 20)]
    public void TheUnlockedLevelsAreInteractableAndTheRestStayVisiblyLocked(int unlock, int open)
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            if (unlock > 0)
                p.SetInt(PrefKeys.UnlockLevel, unlock);
        });
        var buttons = f.Levels.LevelButtons;
        Assert.Equal(20, buttons.Count);
        for (var i = 0; i < buttons.Count; i++)
        {
            // Index i belongs to level i + 1: with 5 unlocked, indexes 0 to 4 are open and 5
            // onwards keep their lock.
            Assert.Equal(i < open, buttons[i].interactable);
            Assert.Equal(i >= open, buttons[i].transform.Find("Lock")!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void ChoosingALevelStoresItAndPutsTheMarkerBesideItsButtonAndLockedButtonsDoNothing()
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            p.SetInt(PrefKeys.UnlockLevel, 5);
            // Any value but 1 would do: it is there to be overwritten when the level selection
            // starts.
            p.SetInt(PrefKeys.CurrentLevel, 4);
            p.SetInt(PrefKeys.IsLevelSelection, 1);
        });
        // Each start of the level selection begins at level 1.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.CurrentLevel));
        var marker = f.Levels.Selector!.rectTransform;
        // The marker takes the chosen button's anchored position moved 17 units to the left. The
        // screen check further down confirms that this really lands beside the button.
        Assert.Equal(RT(f.Levels.LevelButtons[0]).anchoredPosition - new System.Numerics.Vector2(17f, 0f), marker.anchoredPosition);

        f.Click(f.Levels.LevelButtons[2].gameObject);
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(RT(f.Levels.LevelButtons[2]).anchoredPosition - new System.Numerics.Vector2(17f, 0f), marker.anchoredPosition);
        // The marker really stands beside the button: left of its left edge, at its height.
        var button = RT(f.Levels.LevelButtons[2]).GetScreenRect();
        var mark = marker.GetScreenRect();
        // The marker's right edge must lie left of the button, with a gap of less than 20.
        Assert.True(mark.xMax < button.xMin && mark.xMax > button.xMin - 20f, $"marker {mark} button {button}");
        Assert.Equal(button.center.Y, mark.center.Y, 2);

        // Index 6 is level 7, past the 5 unlocked, so the stored level stays at 3.
        f.Click(f.Levels.LevelButtons[6].gameObject);
        Assert.Equal(3, f.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void TheScrollArrowsStepTheBarAndTheBarScrollsTheButtons()
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            p.SetInt(PrefKeys.IsLevelSelection, 1);
        });
        f.Host.Step();
        var bar = f.Levels.bar!;
        Assert.Equal(1f, bar.value, 3);
        // The size is a share of the whole: 1 would mean there is nothing to scroll.
        Assert.True(bar.size is > 0.5f and < 1f, $"the handle shows the share of the list in view: {bar.size}");
        var lastRow = RT(f.Levels.LevelButtons[19]).GetScreenRect().center.Y;
        f.Click("LevelSelectionPanel/Frame/ScrollDown");
        f.Click("LevelSelectionPanel/Frame/ScrollDown");
        f.Host.Step();
        // Each arrow moves the bar by 0.34, so two steps down from 1 leave 0.32.
        Assert.Equal(0.32f, bar.value, 3);
        // Screen heights grow upwards, so a larger centre means the last row has risen into view.
        Assert.True(RT(f.Levels.LevelButtons[19]).GetScreenRect().center.Y > lastRow + 45f, "the buttons moved up");
        f.Click("LevelSelectionPanel/Frame/ScrollDown");
        f.Click("LevelSelectionPanel/Frame/ScrollUp");
        // The third step down would reach -0.02 and stops at 0, so one step up gives 0.34. Without
        // the stop it would be back at 0.32.
        Assert.Equal(0.34f, bar.value, 3);
    }

    [Fact]
    public void ShareAndMoreGamesOpenTheStorePagesAndNothingButWebAddressesIsEverOpened()
    {
        var opened = new List<Uri>();
        var previous = WebAddress.Opener;
        WebAddress.Opener = opened.Add;
        try
        {
            using var f = new MenuFixture(Consented);
            // SHARE is hidden on the desktop; its operation still opens the page by id.
            f.Menu.OnClickShare();
            f.Click("MenuPanel/Frame/MoreGamesButton");
            f.Click("MenuPanel/PromotionBanner");
            Assert.Equal(new[] { MenuLinks.Share, MenuLinks.MoreGames, MenuLinks.MoreGames }, opened.Select(u => u.OriginalString));

            opened.Clear();
            // Neither the file address nor the script address may reach the opener; the policy
            // page after them shows that the same route still opens a web address.
            f.Menu.ShareUrl = "file:///etc/passwd";
            f.Menu.OnClickShare();
            f.Menu.GetComponent<policypannel>()!.openlink("javascript:alert(1)");
            f.Menu.GetComponent<policypannel>()!.openlink(MenuLinks.PrivacyPolicy);
            Assert.Equal(new[] { MenuLinks.PrivacyPolicy }, opened.Select(u => u.OriginalString));
        }
        finally
        {
            WebAddress.Opener = previous;
        }
    }

    private static RectTransform RT(Component c) => c.GetComponent<RectTransform>()!;
}
