/*
 * Walks GameManager through its screens: description, play, pause, completion, failure and leaving
 * for another scene. Panels reduces the visible screens to one string, so an assertion catches a
 * panel left open as well as one that is missing. Time moves only when a test runs the fixture,
 * and many waits are pinned from both sides by checking just before and just after they end.
 * Stored progress is seeded through the fixture's preferences before the level is built and read
 * back from PlayerPrefs.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.gameflow;

public class GameManagerTests
{
    /// <summary>
    /// Names are joined in the order of the checks below, so expected strings must follow it:
    /// "loading+backdrop", not the reverse. A panel that is null counts as hidden, and activeSelf
    /// reads the panel's own switch, not that of its parents.
    /// </summary>
    private static string Panels(GameManager gm)
    {
        var shown = new List<string>();
        void Check(GameObject? p, string name)
        {
            if (p is not null && p.activeSelf)
                shown.Add(name);
        }
        Check(gm.GamePlayPanel, "gameplay");
        Check(gm.PausePanel, "pause");
        Check(gm.levelDescriptionPanel, "description");
        Check(gm.levelCompletePanel, "complete");
        Check(gm.levelFailedPanel, "failed");
        Check(gm.loadingPanel, "loading");
        Check(gm.WatchVideoPanel, "video");
        Check(gm.BackGroundPanel, "backdrop");
        return string.Join("+", shown);
    }

    [Fact]
    public void TheLevelOpensOnItsDescriptionAndOkStartsTheCountdown()
    {
        using var f = new GameplayFixture(level: 1);
        var gm = f.Gm;
        Assert.Equal("description", Panels(gm));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(LevelTable.Levels[0].Description, gm.levelDescriptionPanel!.transform.GetChild(0).GetComponentInChildren<Text>()!.text);
        Assert.Equal(LevelTable.Levels[0].Description, gm.progressbar.GetComponentInChildren<Text>(true)!.text);

        f.Click(gm.levelDescriptionPanel!.transform.GetChild(0).Find("OkButton")!.gameObject);
        Assert.Equal("gameplay", Panels(gm));
        // The first second is taken off as the countdown starts, so five minutes read 04 : 59 at
        // once and 03 : 59 a minute later.
        Assert.Equal("04 : 59", gm.TimerText.text);
        f.Run(60f);
        Assert.Equal("03 : 59", gm.TimerText.text);
    }

    [Fact]
    public void PauseShowsLoadingAtOnceThenTheAdvertThenThePanelAndTheCountdownStandsStill()
    {
        using var f = new GameplayFixture();
        var gm = f.Gm;
        gm.OnClickOK();
        f.Run(10f);
        var before = gm.TimerText.text;
        // Drops the requests made while the level opened, so the checks below see only those that
        // pausing causes.
        f.Ads.Clear();

        f.Host.TapKey(KeyCode.Escape);
        Assert.Equal("loading+backdrop", Panels(gm));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        f.Host.TapKey(KeyCode.Escape); // the back key does nothing while loading
        Assert.Equal("loading+backdrop", Panels(gm));

        // Brackets the advert's delay: no request 0.8 s after pausing, one by 1.1 s. The pause
        // panel then has until 5.1 s to replace the loading screen.
        f.Run(0.8f);
        Assert.DoesNotContain(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
        f.Run(0.3f);
        Assert.Contains(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
        f.Run(4f);
        Assert.Equal("pause+backdrop", Panels(gm));
        // The host runs on for half a minute while timeScale is 0; the countdown has to follow
        // game time to keep its text.
        f.Run(30f);
        Assert.Equal(before, gm.TimerText.text);

        f.Host.TapKey(KeyCode.Escape);
        Assert.Equal("gameplay", Panels(gm));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        // Slightly over two seconds is sure to contain a whole tick, whatever part of a second was
        // left when the game was paused.
        f.Run(2.05f);
        Assert.NotEqual(before, gm.TimerText.text);
    }

    /// <summary>
    /// The rows cover a first win (500 + 300 = 800, level 4 unlocked), the last level, where the
    /// unlock stays at 20, and a replay of level 2 with 4 already open, which pays 200 but must not
    /// lower the unlock to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 500, "REWARD:   300", 800, 4)]
    [InlineData(20, 20, 0, "REWARD:   2000", 2000, 20)]
    [InlineData(2, 4, 800, "REWARD:   200", 1000, 4)]
    public void CompletionPaysOnceAndUnlocksTheNextLevel(int level, int unlocked, int cash, string rewardText, int cashAfter, int unlockAfter)
    {
        using var f = new GameplayFixture(level, p =>
        {
            p.SetInt(PrefKeys.UnlockLevel, unlocked);
            p.SetInt(PrefKeys.TotalCash, cash);
        });
        var gm = f.Gm;
        gm.OnClickOK();
        gm.showlevelComplete();
        Assert.True(gm.isLevelComplete);
        // The celebration lasts about three seconds: play is still on screen at 2.9 s and the
        // loading panel is up at 3.1 s.
        f.Run(2.9f);
        Assert.Equal("gameplay", Panels(gm));
        f.Run(0.2f);
        Assert.Equal("loading+backdrop", Panels(gm));
        f.Run(5f);
        Assert.Equal("complete+backdrop", Panels(gm));
        Assert.Equal(rewardText, gm.levelCompletePanel.transform.GetChild(0).GetComponentInChildren<Text>()!.text);
        Assert.Equal(cashAfter, PlayerPrefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(unlockAfter, PlayerPrefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(0f, Time.timeScale);

        // Completing again by hand must leave the cash as it is, since the reward has been paid.
        gm.CompleteLevel();
        Assert.Equal(cashAfter, PlayerPrefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void TheCountdownRunningOutFailsTheLevel()
    {
        using var f = new GameplayFixture();
        var gm = f.Gm;
        // Starts a short countdown directly instead of pressing OK, which would bring in the
        // level's own time.
        gm.TimerCocoCall(3f);
        gm.showGameplay();
        Assert.Equal("00 : 02", gm.TimerText.text);
        // Reaching 00 : 00 does not fail the level yet; the failure comes with the following tick,
        // so play is still showing here and gone a second later.
        f.Run(2.05f);
        Assert.Equal("00 : 00", gm.TimerText.text);
        Assert.Equal("gameplay", Panels(gm));
        f.Run(1f);
        Assert.Equal("loading+backdrop", Panels(gm));
        f.Run(5.1f);
        Assert.Equal("failed+backdrop", Panels(gm));
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Home and next both load the menu; the stored IsLevelSelection value tells them apart, 1 for
    /// next and 0 for home.
    /// </summary>
    [Theory]
    [InlineData("home", "Menu", 0)]
    [InlineData("next", "Menu", 1)]
    [InlineData("restart", "Gameplay", 0)]
    public void LeavingLoadsTheRightSceneAfterTheWaitsWithGameTimeRunning(string button, string scene, int levelSelection)
    {
        using var f = new GameplayFixture();
        var gm = f.Gm;
        // Leaves from the pause panel, so the later check on timeScale shows that the next scene
        // does not begin with time frozen.
        gm.ShowPausePanel();
        switch (button)
        {
            case "home":
                gm.OnClickHome();
                break;
            case "next":
                gm.OnClickNext();
                break;
            default:
                gm.OnClickRestart();
                break;
        }
        Assert.Equal("loading+backdrop", Panels(gm));
        Assert.Equal(levelSelection, PlayerPrefs.GetInt(PrefKeys.IsLevelSelection));
        f.Run(4.9f);
        Assert.False(SceneLoader.IsLoading);
        Assert.Equal(GameplayScene.Name, SceneManager.GetActiveScene().name);
        f.Run(0.2f);
        // The load may already have finished within the 0.2 s just played, so either a load under
        // way or the new scene itself is accepted.
        Assert.True(SceneLoader.IsLoading || SceneManager.GetActiveScene().name == scene);
        Assert.Equal(1f, Time.timeScale);
        f.Host.WaitUntil("the next scene loaded", () => !SceneLoader.IsLoading, 10f / 3f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.Contains(f.Ads.Requests, r => r.Kind == AdRequestKind.ShowBanner && r.Position == BannerPosition.Custom);
    }

    [Fact]
    public void WithAdvertsSwitchedOffNoRequestIsMadeButPanelsFollowTheSameWaits()
    {
        // A stored value of 1 under IsAdsPlay is what switches the adverts off.
        using var f = new GameplayFixture(prefs: p => p.SetInt(PrefKeys.IsAdsPlay, 1));
        f.Ads.Clear();
        f.Gm.showPause();
        f.Run(5.1f);
        Assert.Equal("pause+backdrop", Panels(f.Gm));
        Assert.Empty(f.Ads.Requests);
    }

    /// <summary>
    /// The table holds levels 1 to 20, so these are a value just below it, one just above it and a
    /// negative one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-5)]
    public void AStoredLevelOutsideTheTableStartsLevelOneWithAWarning(int stored)
    {
        using var f = new GameplayFixture(level: stored);
        // GameManager counts levels from 0 and the stored preference from 1, so both lines mean
        // the first level.
        Assert.Equal(0, f.Gm.level);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Contains(f.Host.Warnings, w => w.Contains(stored.ToString()));
    }

    [Fact]
    public void TheProgressBarIsClampedAndNeverNaN()
    {
        using var f = new GameplayFixture();
        var fill = f.Gm.barhandle!;
        f.Gm.UpdateProgressbar(0.4f);
        Assert.Equal(0.4f, fill.fillAmount, 4);
        f.Gm.UpdateProgressbar(7f);
        Assert.Equal(1f, fill.fillAmount);
        // NaN fails each comparison, so an ordinary clamp can let it through; the test asks only
        // that the bar does not take it, not which value it ends on.
        f.Gm.UpdateProgressbar(float.NaN);
        Assert.False(float.IsNaN(fill.fillAmount));
        f.Gm.UpdateProgressbar(float.NegativeInfinity);
        Assert.Equal(0f, fill.fillAmount);
    }

    [Fact]
    public void CashDisplayShowsTheStoredCash()
    {
        using var f = new GameplayFixture(prefs: p => p.SetInt(PrefKeys.TotalCash, 1234));
        f.Gm.updateCash();
        Assert.Equal("1234", f.Gm.TotalCash.text);
    }
}
