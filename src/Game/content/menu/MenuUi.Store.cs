/*
 * Builds the vehicle store's screen and hands its changing parts to StoreManagerAdvance: name
 * plate, figures, price tag, main button, message and video panel. The name, figure, price and
 * message texts are created empty, so nothing is readable in them until that component writes to
 * them. Stepping and buying run through its Previous, Next and Buy, each paired with a click sound
 * from UiClick. No backdrop is laid over the whole screen, so the scene behind stays visible
 * between the boxes. The message and video panels are left inactive.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

public static partial class MenuUi
{
    private static GameObject BuildStore(Transform root, Targets t)
    {
        var s = t.Store;
        var panel = UiKit.Layer(root, "StorePanel");
        var p = panel.transform;

        var back = UiKit.Button(p, "BackButton", "BACK", UiKit.Neutral, Vector2.Zero, new Vector2(220f, 90f), t.Menu, nameof(MenuManager.ShowMenu), 36);
        back.Rect().Anchor(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(220f, 90f));
        // Leaving the store takes two calls: ShowMenu on the menu manager, wired above, and
        // BackToMenu on the store itself. The level selection's BACK does the same.
        back.onClick.AddPersistentListener(s, nameof(StoreManagerAdvance.BackToMenu));

        // Name plate, top centre.
        var plate = UI.CreateImage(p, "NamePlate", UiKit.HudBox);
        plate.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(900f, 150f));
        // The two lines just fit the plate's 150 units: the category covers y 15 to 61, the name
        // below it -57 to 13.
        s._CatagoryNameText = UiKit.Label(plate.transform, "CategoryName", "", 32, UiKit.Title, new Vector2(0f, 38f), new Vector2(860f, 46f), style: FontStyle.Bold);
        s._NameText = UiKit.Label(plate.transform, "ElementName", "", 50, Color.white, new Vector2(0f, -22f), new Vector2(860f, 70f), style: FontStyle.Bold);

        // Figures, bottom left.
        var figures = UiKit.Frame(p, "Figures", FiguresSize);
        // The frame is moved from its default place to the corner, with the same size, because the
        // rows in Figure are laid out for exactly this width.
        figures.rectTransform.Anchor(new Vector2(0f, 0f), new Vector2(30f, 30f), FiguresSize);
        var ft = figures.transform;
        // Each call returns only the value's text, which the store fills in; caption and unit
        // never change. The rows are 70 apart and 50 high.
        s.HpText = Figure(ft, "POWER", "HP", 70f);
        s.SpeedText = Figure(ft, "TOP SPEED", "KM/H", 0f);
        s.WeightText = Figure(ft, "WEIGHT", "KG", -70f);

        // Stepping through the ring, at the screen's sides.
        var previous = RoundIconButton(p, "PreviousButton", MenuIcons.ChevronLeft);
        previous.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(30f, 40f), new Vector2(150f, 150f));
        // RoundIconButton attaches no listener, so the step and the click sound are both added
        // here.
        previous.onClick.AddPersistentListener(s, nameof(StoreManagerAdvance.Previous));
        previous.onClick.AddPersistentListener(t.Click, nameof(UiClick.Play));
        var next = RoundIconButton(p, "NextButton", MenuIcons.ChevronRight);
        next.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-30f, 40f), new Vector2(150f, 150f));
        next.onClick.AddPersistentListener(s, nameof(StoreManagerAdvance.Next));
        next.onClick.AddPersistentListener(t.Click, nameof(UiClick.Play));

        // Price with the lock beside it, and the main button under them.
        var price = UI.CreateImage(p, "PriceTag", UiKit.HudBox);
        // Its lower edge is at 170 and the main button's upper edge at 40 + 116 = 156, so 14 units
        // part them.
        price.rectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 90f));
        var coin = UI.CreateImage(price.transform, "Coin", Color.white);
        coin.sprite = MenuIcons.Coin;
        coin.raycastTarget = false;
        // Inside the 420 wide tag the coin ends at 82, the text box runs from 90 to 330 and the
        // lock begins at 336, so none of them overlap.
        coin.rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(62f, 62f));
        // Centred between the coin and the lock, so a price and the word OWNED (no coin, no lock) both sit in the middle.
        s._PriceText = UiKit.Label(price.transform, "Price", "", 46, Color.white, Vector2.Zero, new Vector2(240f, 70f), TextAnchor.MiddleCenter, FontStyle.Bold);
        var padlock = UI.CreateImage(price.transform, "LockImage", UiKit.Title);
        padlock.sprite = MenuIcons.Lock;
        padlock.raycastTarget = false;
        padlock.rectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(-14f, 2f), new Vector2(70f, 70f));
        // The store gets the whole objects, not their images, so that it can switch lock and coin
        // on and off.
        s.LockImage = padlock.gameObject;
        s.PriceCoin = coin.gameObject;

        var buy = UiKit.Feedback(UI.CreateButton(p, "BuyButton", "BUY", 48));
        buy.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(420f, 116f));
        // The picture is replaced below, which needs an Image; a button built on another kind of
        // graphic would fail at this cast.
        var face = (Image)buy.targetGraphic!;
        face.sprite = MenuIcons.BuyButton;
        face.type = Image.Type.Sliced;
        // White leaves the picture's own colours as they are, since the tint is multiplied with
        // them.
        face.color = Color.white;
        var label = buy.GetComponentInChildren<Text>()!;
        label.color = Color.white;
        label.fontStyle = FontStyle.Bold;
        label.gameObject.AddComponent<Shadow>(sh => sh.effectDistance = new Vector2(2f, -2f));
        buy.onClick.AddPersistentListener(s, nameof(StoreManagerAdvance.Buy));
        buy.onClick.AddPersistentListener(t.Click, nameof(UiClick.Play));
        s.btnBuy = buy;
        // Both faces are handed over along with the button; it starts with the first, so BuyImage
        // matches what is shown.
        s.BuyImage = MenuIcons.BuyButton;
        s.NextImage = MenuIcons.SelectButton;

        // The message panel: its first text is the message.
        var dialogue = UiKit.Frame(p, "DialoguePanel", new Vector2(760f, 150f), new Vector2(0f, 250f));
        // Must stay the first text under the dialogue: a label added before it would be taken for
        // the message.
        var message = UiKit.Label(dialogue.transform, "Message", "", 48, Color.white, Vector2.Zero, new Vector2(720f, 120f), style: FontStyle.Bold);
        dialogue.gameObject.SetActive(false);
        s._DialoguePanel = dialogue.gameObject;

        // The watch-video panel: nothing in this edition shows it (there are no videos), but it is in place.
        var (video, vf) = Dialog(p, "WatchVideoPanel", "FREE CASH", new Vector2(820f, 440f));
        UiKit.Label(vf, "Offer", "Watch a short video to get 200 cash.", 34, UiKit.Body, new Vector2(0f, 30f), new Vector2(760f, 60f));
        // Sits on the video panel itself, so the dialog brings its own closer and CLOSE needs
        // nothing from the store.
        var closer = video.AddComponent<PanelCloser>();
        UiKit.Button(vf, "CloseButton", "CLOSE", UiKit.Neutral, new Vector2(0f, -120f), new Vector2(280f, 90f), closer, nameof(PanelCloser.Close), 36);
        video.SetActive(false);
        s._watchVideo = video;
        return panel.gameObject;
    }

    /// <summary>A dark round button with a light picture on it, so it reads on a bright showroom.</summary>
    private static Button RoundIconButton(Transform parent, string name, Sprite picture)
    {
        var rt = UI.CreateElement(name, parent);
        // A starting size only: both callers anchor the button to a screen side afterwards and
        // give the size again.
        rt.sizeDelta = new Vector2(150f, 150f);
        var disc = rt.gameObject.AddComponent<Image>();
        disc.sprite = MenuIcons.Rounded;
        disc.type = Image.Type.Sliced;
        disc.color = UiKit.HudBox;
        var button = UiKit.Feedback(rt.gameObject.AddComponent<Button>());
        button.targetGraphic = disc;
        var icon = UI.CreateImage(rt, "Icon", UiKit.Body);
        icon.sprite = picture;
        icon.preserveAspect = true;
        // Clicks on the icon must reach the disc, the graphic the button reacts with.
        icon.raycastTarget = false;
        icon.rectTransform.Stretch();
        // Inset by 24 all round, the icon gets 102 of the 150 units, and preserveAspect keeps it
        // undistorted within them.
        icon.rectTransform.offsetMin = new Vector2(24f, 24f);
        icon.rectTransform.offsetMax = new Vector2(-24f, -24f);
        return button;
    }

    /// <summary>The figures box, bottom left: wide enough for a five-digit value and "KM/H" inside its edge.</summary>
    private static readonly Vector2 FiguresSize = new(460f, 250f);

    /// <summary>One figure row: caption left, value (returned) and unit right.</summary>
    private static Text Figure(Transform frame, string caption, string unit, float y)
    {
        // Columns measured from the frame's middle: the caption runs from -212 to -12, the value
        // from 1 to 151 and the unit from 158 to 226, 4 short of the frame's edge at 230.
        UiKit.Label(frame, caption + "Caption", caption, 28, UiKit.Title, new Vector2(-112f, y), new Vector2(200f, 50f), TextAnchor.MiddleLeft, FontStyle.Bold);
        UiKit.Label(frame, caption + "Unit", unit, 22, UiKit.Body, new Vector2(192f, y), new Vector2(68f, 50f), TextAnchor.MiddleLeft);
        // Aligned right, so the last digit stays beside the unit however long the number is.
        return UiKit.Label(frame, caption + "Value", "", 36, Color.white, new Vector2(76f, y), new Vector2(150f, 50f), TextAnchor.MiddleRight, FontStyle.Bold);
    }
}
