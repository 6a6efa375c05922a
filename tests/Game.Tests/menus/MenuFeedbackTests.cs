/*
 * Drives the real menu through MenuFixture and checks what a desktop player gets back: notices for
 * failed links and locked levels, hidden controls, button growth, owned labels and a layout that
 * fits the window. Each test builds its own fixture, whose constructor loads the menu scene and
 * steps the host, so stored values have to be set in the callback passed to it, before the menu
 * reads them. Input goes in as clicks, pointer moves or calls on the menu, and results are read
 * from scene objects and f.Prefs. WebAddress.Opener is static and outlives a fixture, so a test
 * that swaps it must put it back.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

/// <summary>What the menu tells a desktop player: every shown control answers, and nothing fails in silence.</summary>
public class MenuFeedbackTests
{
    /// <summary>
    /// Without this key the privacy notice lies over the menu and keeps clicks from the controls
    /// beneath it.
    /// </summary>
    private static void Consented(IPreferenceStore p) => p.SetInt(PrefKeys.Privacy, 1);

    private static GameObject Notice(MenuFixture f) => f.Find("NotificationPanel");

    /// <summary>
    /// Finds the text by position, as the second child of the panel's first child, so adding or
    /// reordering children there breaks the lookup.
    /// </summary>
    private static string NoticeText(MenuFixture f) => Notice(f).transform.GetChild(0).GetChild(1).GetComponent<Text>()!.text;

    /// <summary>Swaps the system's browser for one that fails, for the length of a test.</summary>
    private sealed class NoBrowser : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this keeps the opener that was in
        /// place before the failing one is set.
        /// </summary>
        private readonly Action<Uri> _previous = WebAddress.Opener;

        public NoBrowser() => WebAddress.Opener = u => throw new InvalidOperationException("no browser");

        public void Dispose() => WebAddress.Opener = _previous;
    }

    /// <summary>
    /// The policy and adverts links sit on the privacy panel, which shows only while consent is
    /// missing; the other two are reachable only once it is given. The last column picks the
    /// matching start.
    /// </summary>
    [Theory]
    [InlineData("PrivacyPanel/Frame/PolicyLink", MenuLinks.PrivacyPolicy, false)]
    [InlineData("PrivacyPanel/Frame/AdvertsLink", MenuLinks.AdvertisingPrivacy, false)]
    [InlineData("MenuPanel/Frame/MoreGamesButton", MenuLinks.MoreGames, true)]
    [InlineData("MenuPanel/PromotionBanner", MenuLinks.MoreGames, true)]
    public void ALinkThatCannotBeOpenedSaysSoWithItsAddressInTheNotice(string path, string address, bool consented)
    {
        // Declared before the fixture and so disposed after it: the failing opener stays in place
        // until the scene is gone.
        using var browser = new NoBrowser();
        using var f = new MenuFixture(consented ? Consented : null);
        Assert.False(Notice(f).activeSelf);
        f.Click(path);
        Assert.True(Notice(f).activeSelf, "the notice is up");
        Assert.Contains("could not be opened", NoticeText(f));
        // Goes through Uri because the notice shows the normalised address, which can differ in
        // spelling from the constant.
        Assert.Contains(new Uri(address).AbsoluteUri, NoticeText(f));

        // It sits over every panel and is closed with its own button.
        var canvas = GameObject.Find("Menu Canvas")!.transform;
        // Later siblings are drawn over earlier ones, so holding the last index puts the notice on
        // top.
        Assert.Equal(canvas.childCount - 1, Notice(f).transform.GetSiblingIndex());
        f.Click("NotificationPanel/Frame/Buttons/CloseButton");
        Assert.False(Notice(f).activeSelf);
        // The opener's exception must end in the notice and not surface as an error of the host.
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void ALinkThatOpensShowsNoNotice()
    {
        var opened = new List<Uri>();
        var previous = WebAddress.Opener;
        // Recording returns normally, which counts as a link that opened, and keeps the test from
        // starting a real browser.
        WebAddress.Opener = opened.Add;
        try
        {
            using var f = new MenuFixture();
            f.Click("PrivacyPanel/Frame/PolicyLink");
            Assert.Equal(new[] { new Uri(MenuLinks.PrivacyPolicy) }, opened);
            Assert.False(Notice(f).activeSelf);
        }
        finally
        {
            WebAddress.Opener = previous;
        }
    }

    [Fact]
    public void ControlsWithNothingToDoOnTheDesktopAreHiddenAndTheirNeighboursFillTheRoom()
    {
        using var f = new MenuFixture(Consented);
        // No rewarded videos on the desktop, and no clipboard to share through.
        Assert.False(f.Find("CashDisplay/MoreCashButton").activeInHierarchy);
        Assert.False(f.Find("MenuPanel/Frame/ShareButton").activeInHierarchy);
        var more = f.Find("MenuPanel/Frame/MoreGamesButton");
        var play = f.Find("MenuPanel/Frame/PlayButton");
        Assert.True(more.activeInHierarchy);
        // Sharing PLAY's centre and width, to one decimal place, shows that the button has spread
        // over the room the hidden SHARE button would take.
        Assert.Equal(ScreenRect(play).center.X, ScreenRect(more).center.X, 1);
        Assert.Equal(ScreenRect(play).width, ScreenRect(more).width, 1);

        // The cash display is only as wide as the coin and the cash.
        var cash = f.Store.TotalCash!.GetComponent<RectTransform>()!.GetScreenRect();
        var display = f.Find("CashDisplay").GetComponent<RectTransform>()!.GetScreenRect();
        // Less than a tenth of the display may remain to the right of the cash: a display 200 wide
        // leaves under 20.
        Assert.True(display.xMax - cash.xMax < 0.1f * display.width, $"cash {cash} in display {display}");
    }

    /// <summary>
    /// In the last row level 7 is two past the highest open level, 5. The notice must name level 6,
    /// the one just before it, and not level 5.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(7, 5)]
    public void ClickingALockedLevelSaysWhichLevelOpensIt(int level, int unlocked)
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            p.SetInt(PrefKeys.UnlockLevel, unlocked);
            // Makes the menu start on the level selection instead of the main menu.
            p.SetInt(PrefKeys.IsLevelSelection, 1);
        });
        f.Host.Step();
        Assert.Equal("levels", f.Panels);
        // The list counts from 0, so level 7 is at index 6. A locked button is not interactable,
        // yet a click on it still has to be answered.
        f.Click(f.Levels.LevelButtons[level - 1].gameObject);
        Assert.True(Notice(f).activeSelf, "the notice is up");
        Assert.Equal($"Finish level {level - 1} to unlock level {level}", NoticeText(f));
        // The start of the menu sets the current level to 1, and a click on a locked level must
        // leave it there.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.CurrentLevel));

        // An open level is chosen as before, without a notice.
        f.Click("NotificationPanel/Frame/Buttons/CloseButton");
        // With the first notice closed, one seen after this click could only come from the open
        // level. Only the row with 5 unlocked moves the stored level, from 1 to 5.
        f.Click(f.Levels.LevelButtons[unlocked - 1].gameObject);
        Assert.Equal(unlocked, f.Prefs.GetInt(PrefKeys.CurrentLevel));
        Assert.False(Notice(f).activeSelf);
    }

    [Theory]
    [InlineData("MenuPanel/Frame/PlayButton", false)]
    [InlineData("MenuPanel/QuitButton", false)]
    [InlineData("StorePanel/BuyButton", true)]
    [InlineData("StorePanel/NextButton", true)]
    public void AButtonUnderThePointerGrowsAndSinksBackWhenHeld(string path, bool inStore)
    {
        using var f = new MenuFixture(Consented);
        if (inStore)
            f.Menu.OnclickStore();
        f.Host.Step();
        var go = f.Find(path);
        var button = go.GetComponent<Button>()!;
        var centre = MenuFixture.Centre(go);
        // Sizes are compared with the scale at rest, so a button whose own scale is not 1 is
        // judged by the same rule.
        var rest = go.transform.localScale.X;

        f.Host.MovePointer(centre);
        // Gives the growth 0.3 s, six frames of 0.05 s, to get at least 3% above rest.
        f.Run(0.3f);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        var hover = go.transform.localScale.X;
        Assert.True(hover >= rest * 1.03f, $"hovered at {hover} of {rest}");

        f.Host.PointerDown(centre);
        f.Run(0.3f);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        // Held down, the button sinks below its hovered size but not below rest: from 1 at rest
        // and 1.05 hovered, anything from 1 to 1.04 passes.
        Assert.InRange(go.transform.localScale.X, rest, hover - 0.01f);

        // The click may hide the screen while the button is grown: shown again, it is back at its own size.
        f.Host.PointerUp(centre);
        // Takes the pointer into the corner, since a button still under it would rightly grow
        // again once its screen is back.
        f.Host.MovePointer(new Vector2(1f, 1f));
        f.Run(0.3f);
        if (inStore)
            f.Menu.OnclickStore();
        else
            f.Menu.ShowMenu();
        f.Host.Step();
        Assert.True(go.activeInHierarchy);
        Assert.Equal(rest, go.transform.localScale.X, 4);
    }

    [Fact]
    public void AnOwnedVehicleShowsThatItIsOwnedInsteadOfAPrice()
    {
        using var f = new MenuFixture(p =>
        {
            Consented(p);
            // Has to cover the price of variant 1, which is bought at the end.
            p.SetInt(PrefKeys.TotalCash, 5000);
            p.SetInt(PrefKeys.ElementLock(0, 0), 1);
            p.SetInt(PrefKeys.ElementLock(1, 0), 1);
            // With variants 0 and 2 owned and 1 not, two calls of Next pass through all three
            // labels: selected, a price, owned.
            p.SetInt(PrefKeys.ElementLock(0, 2), 1); // a second tractor bought earlier
        });
        f.Menu.OnclickStore();
        var price = f.Store._PriceText!;
        var coin = f.Find("StorePanel/PriceTag/Coin");

        // Element 0 is owned and, with no choice stored, the one in use.
        Assert.Equal("SELECTED", price.text);
        Assert.False(coin.activeSelf);
        f.Store.Next();
        // The expected price comes from the catalogue, so the test follows a price change as long
        // as the cash still covers it.
        Assert.Equal(StoreCatalog.Categories[0].Variants[1].Price.ToString(System.Globalization.CultureInfo.InvariantCulture), price.text);
        Assert.True(coin.activeSelf);
        f.Store.Next();
        Assert.Equal("OWNED", price.text);
        Assert.False(coin.activeSelf);
        Assert.Equal("SELECT", f.Store.btnBuy!.GetComponentInChildren<Text>()!.text);

        // Buying one turns its price into "OWNED" at once.
        f.Store.Previous();
        f.Store.Buy();
        Assert.Equal("OWNED", price.text);
        Assert.False(coin.activeSelf);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void EveryControlOfEveryScreenIsInTheWindowAndClearOfTheNotice(int width, int height)
    {
        using var f = new MenuFixture();
        // Set after the scene has loaded, so the layout has to follow a change of window size.
        f.Host.ScreenSize = new Vector2(width, height);
        // The order matters: the fixture starts without consent, so the privacy panel is checked
        // first, and the menu entry then hides it for the screens after it.
        var screens = new (string Name, Action Show)[]
        {
            ("privacy", () => { }),
            ("menu", () => f.Find("PrivacyPanel").SetActive(false)),
            ("settings", f.Menu.OnClickSetting),
            ("store", f.Menu.OnclickStore),
            ("levels", f.Menu.ShowLevelSelection),
            ("quit", () => { f.Menu.ShowMenu(); f.Menu.ShowQuit(); }),
        };
        var window = new Rect(0f, 0f, width, height);
        foreach (var (name, show) in screens)
        {
            show();
            // Raised again for each screen, and followed by a frame, so the notice is measured as
            // laid out on that screen.
            Notification.Note("A notice long enough to fill its strip from one side to the other, as a link's notice does.");
            f.Host.Step();
            var notice = ScreenRect(f.Find("NotificationPanel"));
            Assert.True(notice.xMin >= 0f && notice.yMin >= 0f && notice.xMax <= width && notice.yMax <= height, $"{name}: notice {notice} in {window}");
            var canvas = GameObject.Find("Menu Canvas")!;
            foreach (var control in canvas.GetComponentsInChildren<Selectable>())
            {
                // Hidden controls cannot be in the way, and the notice's own button lies inside
                // the notice and would count as covered.
                if (!control.gameObject.activeInHierarchy || control.transform.IsChildOf(f.Find("NotificationPanel").transform))
                    continue;
                var r = ScreenRect(control.gameObject);
                Assert.False(r.Overlaps(notice), $"{name}: the notice covers {control.name}");
                Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height, $"{name}: {control.name} at {r} leaves {window}");
            }
            // Some screens, such as the level selection, hide the cash, and then there is nothing
            // to cover.
            if (f.CashShown)
                Assert.False(ScreenRect(f.Find("CashDisplay")).Overlaps(notice), $"{name}: the notice covers the cash");
        }
    }

    private static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect();
}
