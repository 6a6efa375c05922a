using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The gameplay HUD's machine buttons and read-outs: VIEW, HORN, LIFT and RESET down the right edge under
/// the pause button, START / STOP and DETACH at the right middle, the speed under the timer, the caption
/// that says what the horn and lift did, the key hints on the buttons and the F1 key help. Canvas units of
/// the 1920x1080 reference, anchored to the window's edges and corners.
/// </summary>
public static class MachineHud
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);
    private static readonly Vector2 SmallButton = new(120f, 64f);

    /// <summary>The backwards-rolling sign's colour.</summary>
    public static readonly Color ReverseColor = new(0.78f, 0.16f, 0.12f);

    public static void Build(RectTransform hud, GameManager gm)
    {
        var status = hud.gameObject.AddComponent<MachineStatusHud>();
        var buttons = hud.gameObject.AddComponent<HornButton>(b => b.status = status);
        var keys = hud.gameObject.AddComponent<ActionKeys>();

        var pause = UiKit.Button(hud.transform, "PauseButton", "II", UiKit.Neutral, Vector2.Zero, new Vector2(84f, 84f), gm, nameof(GameManager.OnClickPause), 40);
        pause.Rect().Anchor(TopRight, new Vector2(-24f, -24f), new Vector2(84f, 84f));
        KeyHint(pause, "ESC");

        // A small top-right button for a key-bound action: its key in the corner, and the key reaches it.
        Button ActionButton(PlayerAction action, string name, string label, Color colour, Component target, string method, Vector2 offset)
        {
            var button = UiKit.Button(hud.transform, name, label, colour, Vector2.Zero, SmallButton, target, method, 26);
            button.Rect().Anchor(TopRight, offset, SmallButton);
            KeyHint(button, action);
            keys.buttons[(int)action] = button;
            return button;
        }

        if (gm.vehicleCamera is not null)
            ActionButton(PlayerAction.Camera, "CameraButton", "VIEW", UiKit.Neutral, gm.vehicleCamera, nameof(vo_VehicleCamera.ChangeCameraView), new Vector2(-24f, -124f));
        var horn = ActionButton(PlayerAction.Horn, "HornButton", "HORN", UiKit.Neutral, buttons, nameof(HornButton.Sound), new Vector2(-24f, -200f));
        var lift = ActionButton(PlayerAction.Lift, "LiftButton", "LIFT", UiKit.Neutral, buttons, nameof(HornButton.Lift), new Vector2(-24f, -276f));
        ActionButton(PlayerAction.Reset, "ResetButton", "RESET", UiKit.Secondary, gm, nameof(GameManager.ResetMachine), new Vector2(-156f, -276f));
        status.hornImage = (Image)horn.targetGraphic!;
        status.liftImage = (Image)lift.targetGraphic!;

        // What the horn or the lift just did, left of their buttons.
        var captionBox = UI.CreateImage(hud.transform, "ActionCaption", UiKit.HudBox);
        captionBox.raycastTarget = false;
        captionBox.rectTransform.Anchor(TopRight, new Vector2(-156f, -200f), new Vector2(260f, 64f));
        status.caption = UiKit.Label(captionBox.transform, "Text", "", 30, UiKit.Title, Vector2.Zero, new Vector2(250f, 60f), style: FontStyle.Bold);
        status.captionBox = captionBox.gameObject;
        captionBox.gameObject.SetActive(false);

        // Work on or off, lit while working; the machine's slot decides whether it is shown (the hub).
        var task = UiKit.Button(hud.transform, "TaskButton", "START / STOP", UiKit.Primary, Vector2.Zero, new Vector2(260f, 80f), gm,
            nameof(GameManager.StartStopMachine), 22);
        task.Rect().Anchor(RightMiddle, new Vector2(-24f, 120f), new Vector2(260f, 80f));
        var title = task.GetComponentInChildren<Text>()!;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(250f, 30f), new Vector2(0.5f, 1f));
        status.taskState = UiKit.Label(task.transform, "State", "STOPPED", 32, Color.white, new Vector2(0f, -12f), new Vector2(250f, 44f), style: FontStyle.Bold);
        status.taskImage = (Image)task.targetGraphic!;
        KeyHint(task, PlayerAction.Work);
        keys.buttons[(int)PlayerAction.Work] = task;
        gm.taskButton = task.gameObject;

        var detach = UiKit.Button(hud.transform, "DetachButton", "DETACH", UiKit.Secondary, Vector2.Zero, new Vector2(260f, 80f), gm,
            nameof(GameManager.AttachmentMachine), 28);
        detach.Rect().Anchor(RightMiddle, new Vector2(-24f, 20f), new Vector2(260f, 80f));
        KeyHint(detach, PlayerAction.Detach);
        keys.buttons[(int)PlayerAction.Detach] = detach;
        gm.DetachingButton = detach.gameObject;

        // The crop a mounted seeder sows; the hub shows it while there is a seed changer.
        var seed = UiKit.Button(hud.transform, "SeedButton", "SEED", UiKit.Neutral, Vector2.Zero, new Vector2(260f, 64f), gm,
            nameof(GameManager.ChangeSeed), 26);
        seed.Rect().Anchor(RightMiddle, new Vector2(-24f, -62f), new Vector2(260f, 64f));
        KeyHint(seed, PlayerAction.Seed);
        keys.buttons[(int)PlayerAction.Seed] = seed;
        gm.seedButton = seed.gameObject;
        gm.seedLabel = seed.GetComponentInChildren<Text>();
        seed.gameObject.SetActive(false);

        // Speed under the timer, with a sign while the machine rolls backwards.
        var speedBox = UI.CreateImage(hud.transform, "SpeedBox", UiKit.HudBox);
        speedBox.raycastTarget = false;
        speedBox.rectTransform.Anchor(TopLeft, new Vector2(24f, -120f), new Vector2(260f, 84f));
        UiKit.Label(speedBox.transform, "Caption", "SPEED", 22, UiKit.Title, new Vector2(0f, 24f), new Vector2(240f, 30f));
        status.speedText = UiKit.Label(speedBox.transform, "SpeedText", "0 km/h", 40, Color.white, new Vector2(0f, -12f), new Vector2(240f, 50f),
            style: FontStyle.Bold);
        var reverse = UI.CreateImage(hud.transform, "ReverseSign", ReverseColor);
        reverse.raycastTarget = false;
        reverse.rectTransform.Anchor(TopLeft, new Vector2(296f, -120f), new Vector2(200f, 84f));
        UiKit.Label(reverse.transform, "Text", "R  REVERSE", 30, Color.white, Vector2.Zero, new Vector2(196f, 80f), style: FontStyle.Bold);
        status.reverseSign = reverse.gameObject;
        reverse.gameObject.SetActive(false);

        var help = UiKit.Label(hud.transform, "KeyHelpHint", "F1  KEY HELP", 24, UiKit.Body, Vector2.Zero, new Vector2(260f, 34f), TextAnchor.MiddleLeft,
            FontStyle.Bold);
        help.rectTransform.Anchor(TopLeft, new Vector2(30f, -212f), new Vector2(260f, 34f));
        Shade(help.gameObject);
    }

    /// <summary>The F1 key help, last under the gameplay panel so it draws over the rest of the HUD.</summary>
    public static void BuildKeyHelp(RectTransform hud)
    {
        // The switch-controls button is the driving controls' own; its key clicks it too.
        var keys = hud.GetComponent<ActionKeys>();
        var switchButton = hud.transform.Find("Controls/SwitchControlsButton")?.GetComponent<Button>();
        if (keys is not null)
            keys.buttons[(int)PlayerAction.SwitchControls] = switchButton;

        var overlay = hud.gameObject.AddComponent<KeyHelpOverlay>();
        var panel = UiKit.Layer(hud.transform, "KeyHelp");
        var frame = UiKit.Frame(panel.transform, "Frame", new Vector2(1240f, 800f));
        foreach (var image in frame.GetComponentsInChildren<Image>())
            image.raycastTarget = false;
        var f = frame.transform;
        UiKit.Label(f, "Title", "KEYS", 56, UiKit.Title, new Vector2(0f, 340f), new Vector2(1100f, 80f), style: FontStyle.Bold);
        UiKit.Label(f, "ActionHeader", "ACTION", 26, UiKit.Title, new Vector2(-340f, 270f), new Vector2(440f, 40f), TextAnchor.MiddleLeft, FontStyle.Bold);
        UiKit.Label(f, "KeyHeader", "KEY", 26, UiKit.Title, new Vector2(90f, 270f), new Vector2(360f, 40f), TextAnchor.MiddleLeft, FontStyle.Bold);
        UiKit.Label(f, "PadHeader", "GAMEPAD", 26, UiKit.Title, new Vector2(420f, 270f), new Vector2(320f, 40f), TextAnchor.MiddleLeft, FontStyle.Bold);
        overlay.actionColumn = Column(f, "Actions", -340f, 440f);
        overlay.keyColumn = Column(f, "Keys", 90f, 360f);
        overlay.padColumn = Column(f, "Pads", 420f, 320f);
        UiKit.Label(f, "Footer", "Keys can be changed in SETTINGS > CONTROLS.   F1 closes this.", 24, UiKit.Body, new Vector2(0f, -350f),
            new Vector2(1100f, 40f));
        overlay.panel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    private static Text Column(Transform frame, string name, float x, float width)
    {
        var text = UiKit.Label(frame, name, "", 28, UiKit.Body, new Vector2(x, -30f), new Vector2(width, 560f), TextAnchor.UpperLeft);
        text.lineSpacing = 1.15f;
        return text;
    }

    /// <summary>The key bound to <paramref name="action"/>, small in the button's top-right corner.</summary>
    public static void KeyHint(Button button, PlayerAction action) => KeyHint(button, KeyBindings.Name(KeyBindings.Get(action)));

    public static void KeyHint(Button button, string key)
    {
        var hint = UiKit.Label(button.transform, "KeyHint", key, 16, UiKit.Title, Vector2.Zero, new Vector2(60f, 20f), TextAnchor.UpperRight, FontStyle.Bold);
        hint.rectTransform.Anchor(TopRight, new Vector2(-5f, -3f), new Vector2(60f, 20f));
    }

    /// <summary>A dark drop shadow, so a label reads over bright wheat and the pale yard.</summary>
    public static void Shade(GameObject label)
    {
        var shadow = label.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.85f);
        shadow.effectDistance = new Vector2(2f, -2f);
    }
}
