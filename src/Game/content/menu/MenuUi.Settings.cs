/*
 * Builds the settings dialog: rows for music, sound, display and window size, then the buttons
 * below them. The controls are stored on two components: the switch pictures go to MenuManager,
 * while the sliders, toggles and drop-down go to SettingsMenu. The sliders, toggles and drop-down
 * get no listener here, only the buttons do. The helpers at the end make one styled control each,
 * and Switch also serves the controls page, which BuildControls adds as the last step.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

public static partial class MenuUi
{
    /// <summary>
    /// Centre of the row captions: at 280 wide they run from -540 to -260, left of the first
    /// control, whose edge is at -198.
    /// </summary>
    private const float LabelX = -400f;

    private static GameObject BuildSettings(Transform root, Targets t)
    {
        var (panel, f) = Dialog(root, "SettingPanel", "SETTINGS", new Vector2(1160f, 820f));

        // Music and sound: the switch picture, then the volume under it.
        Row(f, "MUSIC", 215f);
        var music = IconButton(f, "MusicButton", MenuIcons.MusicOn, Color.white, new Vector2(-150f, 215f), new Vector2(96f, 96f));
        music.onClick.AddPersistentListener(t.Menu, nameof(MenuManager.OnClickMusic));
        // IconButton makes its Image the target graphic, so the cast holds; the menu manager
        // thereby gets the very picture the button shows.
        t.Menu.Musicbtn = (Image)music.targetGraphic!;
        // Same y as the button, so the slider stands to its right: the button ends at x -102 and
        // the 520 wide slider starts at -70.
        t.Settings.MusicSlider = VolumeSlider(f, "MusicVolume", new Vector2(190f, 215f));

        Row(f, "SOUND", 100f);
        var sound = IconButton(f, "SoundButton", MenuIcons.SoundOn, Color.white, new Vector2(-150f, 100f), new Vector2(96f, 96f));
        sound.onClick.AddPersistentListener(t.Menu, nameof(MenuManager.OnClickSound));
        t.Menu.Soundbtn = (Image)sound.targetGraphic!;
        t.Settings.SoundSlider = VolumeSlider(f, "SoundVolume", new Vector2(190f, 100f));

        Row(f, "DISPLAY", -15f);
        t.Settings.FullScreenToggle = Switch(f, "FullScreenToggle", "FULL SCREEN", new Vector2(-40f, -15f));
        // The two switches are 300 wide and 340 apart, which leaves 40 between them; this one ends
        // at x 450, level with the sliders.
        t.Settings.VSyncToggle = Switch(f, "VSyncToggle", "VSYNC", new Vector2(300f, -15f));

        Row(f, "WINDOW SIZE", -130f);
        t.Settings.ResolutionDropdown = Choice(f, "ResolutionDropdown", new Vector2(90f, -130f), new Vector2(480f, 76f));

        UiKit.Button(f, "RestoreButton", "RESTORE DEFAULTS", UiKit.Secondary, new Vector2(-250f, -245f), new Vector2(460f, 90f), t.Settings,
            nameof(SettingsMenu.RestoreDefaults), 30);
        var policy = UiKit.Button(f, "PrivacyButton", "PRIVACY POLICY", UiKit.Neutral, new Vector2(250f, -245f), new Vector2(460f, 90f), t.Links,
            nameof(policypannel.openlink), 30);
        // openlink takes the address from the call's argument. Index 0 is the listener
        // UiKit.Button added, so no other may be put before it.
        policy.onClick.persistentCalls[0].argument = MenuLinks.PrivacyPolicy;
        // The place to its left, at x -250, is filled by the CONTROLS button.
        UiKit.Button(f, "BackButton", "BACK", UiKit.Primary, new Vector2(250f, -345f), new Vector2(460f, 90f), t.Menu, nameof(MenuManager.ShowMenu), 36);
        // Comes last because the page is a child of this panel: added after the frame, it is drawn
        // over the settings.
        BuildControls(panel, f);
        return panel;
    }

    /// <summary>
    /// Makes only the caption; the caller gives the row's controls the same y to line them up.
    /// </summary>
    private static void Row(Transform frame, string caption, float y) =>
        UiKit.Label(frame, caption + "Label", caption, 34, UiKit.Title, new Vector2(LabelX, y), new Vector2(280f, 60f), TextAnchor.MiddleLeft, FontStyle.Bold);

    private static Slider VolumeSlider(Transform parent, string name, Vector2 position)
    {
        // Runs from 0 to 1 and starts full, until a stored volume is set on it.
        var slider = UI.CreateSlider(parent, name, 0f, 1f, 1f);
        UI.EnsureRect(slider.gameObject).Place(UiKit.Center, position, new Vector2(520f, 56f), UiKit.Center);
        // The parts are found by the names UI.CreateSlider gives them. The ! only silences the
        // compiler, so a renamed part would fail here with a null reference.
        slider.transform.Find("Background")!.GetComponent<Image>()!.color = new Color(0.05f, 0.06f, 0.04f, 0.9f);
        slider.transform.Find("Fill Area/Fill")!.GetComponent<Image>()!.color = UiKit.Primary;
        var handle = slider.handleRect!;
        handle.sizeDelta = new Vector2(40f, 0f);
        handle.GetComponent<Image>()!.color = UiKit.Body;
        return slider;
    }

    /// <summary>
    /// Starts switched on. Place sets a centred pivot, so a caller can widen the switch afterwards
    /// without moving it.
    /// </summary>
    private static Toggle Switch(Transform parent, string name, string caption, Vector2 position)
    {
        var toggle = UI.CreateToggle(parent, name, caption, true, 32);
        UI.EnsureRect(toggle.gameObject).Place(UiKit.Center, position, new Vector2(300f, 60f), UiKit.Center);
        var box = toggle.transform.Find("Background")!.GetComponent<Image>()!;
        box.color = UiKit.Body;
        box.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(52f, 52f));
        var check = toggle.graphic as Image;
        // A check mark that is not an Image merely keeps its default look; the switch still works.
        if (check is not null)
        {
            check.color = UiKit.Primary;
            // Inset by 9 on each side, the mark measures 34 in the box of 52.
            check.rectTransform.offsetMin = new Vector2(9f, 9f);
            check.rectTransform.offsetMax = new Vector2(-9f, -9f);
        }
        var label = toggle.transform.Find("Label")!.GetComponent<Text>()!;
        label.color = UiKit.Body;
        label.fontStyle = FontStyle.Bold;
        // The box takes 52 units from the left edge, and 16 more keep the caption off it.
        label.rectTransform.offsetMin = new Vector2(68f, 0f);
        return toggle;
    }

    /// <summary>A drop-down that lets taps outside its open list through (see <see cref="CustomDropdown"/>).</summary>
    private static CustomDropdown Choice(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = UI.CreateElement(name, parent);
        rt.Place(UiKit.Center, position, size, UiKit.Center);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = UiKit.Body;
        var caption = UI.CreateText(rt, "Label", "", 32, TextAnchor.MiddleLeft);
        // Caption and arrow let clicks through to the image behind them, which is the drop-down's
        // target.
        caption.raycastTarget = false;
        caption.fontStyle = FontStyle.Bold;
        caption.color = new Color(0.12f, 0.14f, 0.1f);
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(20f, 0f);
        // Keeps 60 units free at the right: the arrow's centre is 34 from the edge and it is 34
        // wide, so it reaches 51 inwards and long captions stop short of it.
        caption.rectTransform.offsetMax = new Vector2(-60f, 0f);
        var arrow = UI.CreateImage(rt, "Arrow", new Color(0.12f, 0.14f, 0.1f));
        arrow.sprite = MenuIcons.Marker;
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(34f, 34f), UiKit.Center);
        arrow.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
        var dropdown = rt.gameObject.AddComponent<CustomDropdown>();
        dropdown.targetGraphic = image;
        dropdown.captionText = caption;
        dropdown.itemFontSize = 30;
        dropdown.itemHeight = 64f;
        dropdown.listColor = UiKit.PanelEdge;
        dropdown.itemColor = UiKit.Body;
        dropdown.selectedItemColor = new Color(0.8f, 0.9f, 0.7f);
        dropdown.itemHighlightColor = new Color(0.9f, 0.95f, 0.8f);
        return dropdown;
    }
}
