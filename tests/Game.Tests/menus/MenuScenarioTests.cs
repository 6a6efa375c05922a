/*
 * Walks one player from empty preferences through the privacy notice, the store and the level
 * selection into the gameplay scene, each step starting from the state the one before it left.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

public class MenuScenarioTests
{
    [Fact]
    public void FromAFreshInstallThroughTheStoreAndTheLevelSelectionIntoLevelOne()
    {
        using var f = new MenuFixture();
        Assert.Equal("menu", f.Panels);
        f.Click("PrivacyPanel/Frame/AcceptButton");

        f.Click("MenuPanel/Frame/PlayButton");
        Assert.Equal("loading", f.Panels);
        // Runs past the loading delay: MenuTests finds loading still up at 1.4 s and the store
        // open by 1.6 s.
        f.Run(1.6f);
        Assert.Equal("store", f.Panels);
        Assert.True(f.ShowroomShown);
        Assert.Equal((0, 0), (f.Store.ShownCategory, f.Store.ShownElement));
        Assert.Equal("SELECT", f.Store.btnBuy!.GetComponentInChildren<Text>()!.text);

        // The owned tractor: choosing it opens the level selection.
        f.Click("StorePanel/BuyButton");
        Assert.Equal("levels", f.Panels);
        Assert.False(f.ShowroomShown);
        Assert.False(f.CashShown);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.SelectedCatagory));
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.SelectedPlayerOf(0)));
        Assert.Equal(1000, f.Prefs.GetInt(PrefKeys.TotalCash));

        f.Click(f.Levels.LevelButtons[1].gameObject); // locked: nothing happens
        f.Click(f.Levels.LevelButtons[0].gameObject);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.CurrentLevel));
        // PLAY on the main menu has already asked for an advert; clearing the record makes the one
        // found below belong to this second PLAY.
        f.Ads.Clear();
        f.Click("LevelSelectionPanel/PlayButton");
        Assert.Equal("loading", f.Panels);

        // The load spans several frames, so both the active scene and an idle loader are awaited,
        // for at most 20 s.
        f.Host.WaitUntil("the gameplay scene loaded", () => SceneManager.GetActiveScene().name == GameplayScene.Name && !SceneLoader.IsLoading, 20f, 0.05f,
            () => $"still in {SceneManager.GetActiveScene().name}");
        Assert.Contains(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);
        f.Host.Step(2);
        Assert.NotNull(GameManager.instance);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.Null(MenuManager.instance);
        Assert.Empty(f.Host.Errors);
    }
}
