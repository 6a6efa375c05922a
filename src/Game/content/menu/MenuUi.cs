using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Builds the menu scene's canvas: the six panels of the menu manager (main menu, settings, level
/// selection, quit question, loading, vehicle store), the cash display, the privacy notice on top, and
/// wires every control to the components on the menu manager's object, as a designer would. Layout in
/// canvas units of the 1920 x 1080 reference; texts are the game's own.
/// </summary>
public static partial class MenuUi
{
    /// <summary>The components the controls are wired to (all on the menu manager's object).</summary>
    public sealed record Targets(MenuManager Menu, StoreManagerAdvance Store, LevelSelection Levels, SettingsMenu Settings,
        policypannel Links, UiClick Click, data Promotion);

    public static Canvas Build(Targets t)
    {
        var canvas = UI.CreateCanvas("Menu Canvas");
        // Fit the whole 1920x1080 layout inside any window shape (4:3, portrait, ultra-wide).
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var root = canvas.transform;

        t.Menu.MenuPanel = BuildMainMenu(root, t);
        t.Menu.SettingPanel = BuildSettings(root, t);
        t.Menu.LevelSelectionPanel = BuildLevelSelection(root, t);
        t.Menu.StorePanel = BuildStore(root, t);
        t.Menu.QuitPanel = BuildQuit(root, t);
        t.Menu.LoadingPanel = LoadingScreen.Panel(root);
        BuildCashDisplay(root, t);
        BuildPrivacy(root, t);
        t.Menu.Notificationpanel = BuildNotice(root, t);
        // The notice toolkit finds the menu's panel through this (the canvas stays active while the panel hides).
        canvas.gameObject.AddComponent<NoticePanel>(n => n.Panel = t.Menu.Notificationpanel);
        t.Menu.MusicSoundOnOff = MenuIcons.Switches();

        // The menu manager's start picks the panel to show; until then only the main menu is up.
        foreach (var p in new[] { t.Menu.SettingPanel, t.Menu.LevelSelectionPanel, t.Menu.StorePanel, t.Menu.QuitPanel, t.Menu.LoadingPanel })
            p!.SetActive(false);
        return canvas;
    }

    // ---- main menu ----

    private static GameObject BuildMainMenu(Transform root, Targets t)
    {
        var panel = UiKit.Layer(root, "MenuPanel");
        var p = panel.transform;
        var title = UiKit.Label(p, "Title", "FURROW", 150, UiKit.Title, new Vector2(-560f, 370f), new Vector2(760f, 190f), style: FontStyle.Bold);
        title.gameObject.AddComponent<Shadow>(s =>
        {
            s.effectColor = new Color(0f, 0f, 0f, 0.55f);
            s.effectDistance = new Vector2(5f, -5f);
        });
        var subtitle = UiKit.Label(p, "Subtitle", "FARMING SEASONS", 40, UiKit.Body, new Vector2(-560f, 268f), new Vector2(760f, 56f), style: FontStyle.Bold);
        subtitle.gameObject.AddComponent<Shadow>(s => s.effectDistance = new Vector2(3f, -3f));

        var frame = UiKit.Frame(p, "Frame", new Vector2(620f, 560f), new Vector2(-560f, -70f));
        var f = frame.transform;
        UiKit.Button(f, "PlayButton", "PLAY", UiKit.Primary, new Vector2(0f, 180f), new Vector2(500f, 120f), t.Menu, nameof(MenuManager.OnclickPlay), 54);
        UiKit.Button(f, "StoreButton", "GARAGE", UiKit.Secondary, new Vector2(0f, 45f), new Vector2(500f, 100f), t.Menu, nameof(MenuManager.OnclickStore), 40);
        UiKit.Button(f, "SettingsButton", "SETTINGS", UiKit.Neutral, new Vector2(0f, -80f), new Vector2(500f, 100f), t.Menu, nameof(MenuManager.OnClickSetting), 40);
        // Sharing on the desktop would mean putting the page's address on the clipboard, which the engine
        // does not offer: SHARE stays in place but hidden, and MORE GAMES takes the whole row.
        var moreGames = UiKit.Button(f, "MoreGamesButton", "MORE GAMES", UiKit.Neutral, new Vector2(0f, -200f), new Vector2(500f, 84f), t.Menu,
            nameof(MenuManager.OnClickMoreGames), 32);
        moreGames.gameObject.SetActive(MenuLinks.Opens(MenuLinks.MoreGames));
        var share = UiKit.Button(f, "ShareButton", "SHARE", UiKit.Neutral, new Vector2(128f, -200f), new Vector2(244f, 84f), t.Menu, nameof(MenuManager.OnClickShare), 28);
        share.gameObject.SetActive(false);

        var quit = UiKit.Button(p, "QuitButton", "QUIT", UiKit.Neutral, Vector2.Zero, new Vector2(200f, 84f), t.Menu, nameof(MenuManager.ShowQuit), 32);
        quit.Rect().Anchor(new Vector2(0f, 0f), new Vector2(40f, 36f), new Vector2(200f, 84f));

        // The cross-promotion banner, bottom right: the downloaded picture over a built-in one.
        var banner = UiKit.Button(p, "PromotionBanner", "", UiKit.PanelEdge, Vector2.Zero, new Vector2(420f, 160f), t.Menu, nameof(MenuManager.OnClickMoreGames));
        banner.Rect().Anchor(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(420f, 160f));
        banner.gameObject.SetActive(MenuLinks.Opens(MenuLinks.MoreGames));
        var inside = UI.CreateImage(banner.transform, "Inside", UiKit.PanelColor);
        inside.raycastTarget = false;
        inside.rectTransform.Stretch();
        inside.rectTransform.offsetMin = new Vector2(4f, 4f);
        inside.rectTransform.offsetMax = new Vector2(-4f, -4f);
        UiKit.Label(inside.transform, "Caption", "MORE FARM GAMES", 34, UiKit.Title, new Vector2(0f, 22f), new Vector2(400f, 50f), style: FontStyle.Bold);
        UiKit.Label(inside.transform, "Line", "from the makers of Furrow", 24, UiKit.Body, new Vector2(0f, -26f), new Vector2(400f, 40f));
        var picture = UI.CreateElement("Picture", banner.transform).gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        picture.rectTransform.Stretch();
        picture.gameObject.SetActive(false);
        t.Promotion.shownOn = picture;
        t.Promotion.ImageUrl = MenuLinks.PromotionPicture;

        var version = UiKit.Label(p, "Version", "v" + Application.version, 22, new Color(1f, 1f, 1f, 0.7f), Vector2.Zero, new Vector2(300f, 34f));
        version.rectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(300f, 34f));
        return panel.gameObject;
    }

    // ---- quit, cash, privacy ----

    private static GameObject BuildQuit(Transform root, Targets t)
    {
        var (panel, frame) = Dialog(root, "QuitPanel", "QUIT", new Vector2(800f, 440f));
        UiKit.Label(frame, "Question", "Leave the farm for today?", 40, UiKit.Body, new Vector2(0f, 30f), new Vector2(720f, 60f));
        UiKit.Button(frame, "YesButton", "YES", UiKit.Secondary, new Vector2(-160f, -120f), new Vector2(260f, 96f), t.Menu, nameof(MenuManager.OnClickYES), 40);
        UiKit.Button(frame, "NoButton", "NO", UiKit.Primary, new Vector2(160f, -120f), new Vector2(260f, 96f), t.Menu, nameof(MenuManager.OnClickNO), 40);
        return panel;
    }

    /// <summary>
    /// Top right: a coin and the cash (its text's parent is the display). The button for more cash beside it
    /// offers a rewarded video, and the desktop's advertising service has none: it is in place but hidden,
    /// and the display is only as wide as the cash.
    /// </summary>
    private static void BuildCashDisplay(Transform root, Targets t)
    {
        var display = UI.CreateImage(root, "CashDisplay", UiKit.HudBox);
        display.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(330f, 96f));
        var coin = UI.CreateImage(display.transform, "Coin", Color.white);
        coin.sprite = MenuIcons.Coin;
        coin.raycastTarget = false;
        coin.rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(68f, 68f));
        var cash = UiKit.Label(display.transform, "TotalCash", "0", 48, Color.white, Vector2.Zero, new Vector2(220f, 70f), TextAnchor.MiddleLeft, FontStyle.Bold);
        cash.rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(220f, 70f));
        t.Store.TotalCash = cash;
        var more = UiKit.Button(display.transform, "MoreCashButton", "+", UiKit.Primary, Vector2.Zero, new Vector2(72f, 72f), t.Store,
            nameof(StoreManagerAdvance.AddCashWatchVideo), 52);
        more.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(72f, 72f));
        more.onClick.AddPersistentListener(t.Click, nameof(UiClick.Play));
        more.gameObject.SetActive(false);
    }

    private static void BuildPrivacy(Transform root, Targets t)
    {
        var panel = UiKit.Layer(root, "PrivacyPanel");
        var shade = UI.CreateImage(panel.transform, "Shade", UiKit.Backdrop);
        shade.rectTransform.Stretch();
        var frame = UiKit.Frame(panel.transform, "Frame", new Vector2(1240f, 800f));
        var f = frame.transform;
        UiKit.Label(f, "Title", "YOUR PRIVACY", 64, UiKit.Title, new Vector2(0f, 320f), new Vector2(1100f, 90f), style: FontStyle.Bold);
        var body = UiKit.Label(f, "Body",
            "Furrow keeps your progress, cash and settings on this device only.\n\n"
            + "Editions with adverts show them through an advertising partner, which may use an "
            + "advertising identifier of your device to choose and count them. No account is needed "
            + "and nothing you type is collected.\n\n"
            + "Click ACCEPT to agree and start farming. The links below tell you more.",
            32, UiKit.Body, new Vector2(0f, 60f), new Vector2(1100f, 400f), TextAnchor.UpperLeft);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.lineSpacing = 1.1f;
        var privacy = UiKit.Button(f, "PolicyLink", "PRIVACY POLICY", UiKit.Neutral, new Vector2(-260f, -190f), new Vector2(440f, 80f), t.Links,
            nameof(policypannel.openlink), 28);
        privacy.onClick.persistentCalls[0].argument = MenuLinks.PrivacyPolicy;
        privacy.gameObject.SetActive(MenuLinks.Opens(MenuLinks.PrivacyPolicy));
        var ads = UiKit.Button(f, "AdvertsLink", "HOW ADVERTS USE DATA", UiKit.Neutral, new Vector2(260f, -190f), new Vector2(440f, 80f), t.Links,
            nameof(policypannel.openlink), 28);
        ads.onClick.persistentCalls[0].argument = MenuLinks.AdvertisingPrivacy;
        ads.gameObject.SetActive(MenuLinks.Opens(MenuLinks.AdvertisingPrivacy));
        var notice = panel.gameObject.AddComponent<PrivacyPolicy>();
        UiKit.Button(f, "AcceptButton", "ACCEPT", UiKit.Primary, new Vector2(0f, -310f), new Vector2(360f, 100f), notice, nameof(PrivacyPolicy.OnClickAccept), 44);
    }

    // ---- shared pieces ----

    /// <summary>A centred framed dialog over a dim backdrop: returns the panel and the frame to fill.</summary>
    private static (GameObject Panel, Transform Frame) Dialog(Transform root, string name, string title, Vector2 size)
    {
        var panel = UiKit.Layer(root, name);
        var shade = UI.CreateImage(panel.transform, "Shade", UiKit.Backdrop);
        shade.rectTransform.Stretch();
        var frame = UiKit.Frame(panel.transform, "Frame", size);
        UiKit.Label(frame.transform, "Title", title, 60, UiKit.Title, new Vector2(0f, size.Y / 2f - 70f), new Vector2(size.X - 60f, 90f), style: FontStyle.Bold);
        return (panel.gameObject, frame.transform);
    }

    /// <summary>A button showing a picture (no words).</summary>
    private static Button IconButton(Transform parent, string name, Sprite sprite, Color tint, Vector2 position, Vector2 size)
    {
        var rt = UI.CreateElement(name, parent);
        rt.Place(UiKit.Center, position, size, UiKit.Center);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = tint;
        image.preserveAspect = true;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return UiKit.Feedback(button);
    }
}
