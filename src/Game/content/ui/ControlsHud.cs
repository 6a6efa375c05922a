using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The on-screen driving controls under the gameplay HUD: four layouts the switch-controls button
/// cycles through (buttons; pedal and steering sliders; steering buttons with the pedal slider; the
/// steering wheel with the pedal buttons), the
/// switch button itself, and the keyboard and gamepad feed of the same axes. Sizes are canvas units of
/// the 1920x1080 reference; steering sits at the bottom left, the pedals at the bottom right, clear of
/// the notice panel at the bottom centre.
/// </summary>
public static class ControlsHud
{
    public const string SteerAxis = "Horizontal";
    public const string PedalAxis = "Vertical";

    /// <summary>Steering ramp of the buttons, axis units per second (full lock in a third of a second).</summary>
    public const float SteerSensitivity = 3f;

    /// <summary>Pedal ramp of the buttons, axis units per second (full throttle in half a second).</summary>
    public const float PedalSensitivity = 2f;

    public static readonly string[] LayoutNames = { "BUTTONS", "SLIDERS", "MIXED", "WHEEL" };

    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Color Steer = UiKit.Neutral;
    private static readonly Color Gas = UiKit.Primary;
    private static readonly Color Reverse = UiKit.Secondary;
    private static readonly Color Track = new(0.08f, 0.1f, 0.07f, 0.78f);

    /// <summary>The backing of the layout's name: dark and nearly opaque.</summary>
    public static readonly Color LabelPlate = new(0.05f, 0.06f, 0.04f, 0.82f);

    public static void Build(Transform hudRoot, GameManager gm)
    {
        var controls = UiKit.Layer(hudRoot, "Controls");
        controls.gameObject.AddComponent<KeyboardAxisInput>(k =>
        {
            k.horizontalAxis = SteerAxis;
            k.verticalAxis = PedalAxis;
            k.steerSensitivity = SteerSensitivity;
            k.throttleSensitivity = PedalSensitivity;
        });

        var layouts = new GameObject[LayoutNames.Length];
        for (var i = 0; i < layouts.Length; i++)
        {
            var layout = UiKit.Layer(controls.transform, "Controls " + LayoutNames[i]);
            // Hidden before anything is added, so the spare layouts' sources never register.
            layout.gameObject.SetActive(i == 0);
            // A dark plate behind the name, so it reads over ripe wheat and the pale yard alike.
            var plate = UI.CreateImage(layout.transform, "LayoutNamePlate", LabelPlate);
            plate.raycastTarget = false;
            plate.rectTransform.Anchor(BottomLeft, new Vector2(30f, 374f), new Vector2(380f, 40f));
            var caption = UiKit.Label(plate.transform, "LayoutName", "CONTROLS: " + LayoutNames[i], 24, UiKit.Title, Vector2.Zero, new Vector2(360f, 36f),
                TextAnchor.MiddleLeft, FontStyle.Bold);
            MachineHud.Shade(caption.gameObject);
            layouts[i] = layout.gameObject;
        }
        SteerButtons(layouts[0].transform);
        PedalButtons(layouts[0].transform);
        var sliders = layouts[1].AddComponent<HandlesController>();
        sliders.SteerSlider = SteeringSlider(layouts[1].transform, sliders);
        sliders.RaceSlider = PedalSlider(layouts[1].transform, sliders);
        layouts[1].AddComponent<HandlesAxisWriter>(w => w.handles = sliders);
        SteerButtons(layouts[2].transform);
        var pedal = layouts[2].AddComponent<HandlesController>();
        pedal.RaceSlider = PedalSlider(layouts[2].transform, pedal);
        layouts[2].AddComponent<HandlesAxisWriter>(w => w.handles = pedal);
        SteeringWheelHud.Build(layouts[3].transform, SteerAxis);
        PedalButtons(layouts[3].transform);

        gm.Controls = layouts;
        gm.switchControlCounter = 0;

        var switchButton = UiKit.Button(controls.transform, "SwitchControlsButton", "SWITCH CONTROLS", UiKit.Neutral, Vector2.Zero,
            new Vector2(380f, 80f), gm, nameof(GameManager.SwitchControl), 28);
        switchButton.Rect().Anchor(BottomLeft, new Vector2(30f, 284f), new Vector2(380f, 80f));
        Edge(switchButton.gameObject);
        MachineHud.KeyHint(switchButton, PlayerAction.SwitchControls);
    }

    private static void SteerButtons(Transform layout)
    {
        AxisButton(layout, "SteerLeft", "<", SteerAxis, -1f, SteerSensitivity, Steer, BottomLeft, new Vector2(30f, 30f), new Vector2(180f, 230f));
        AxisButton(layout, "SteerRight", ">", SteerAxis, 1f, SteerSensitivity, Steer, BottomLeft, new Vector2(230f, 30f), new Vector2(180f, 230f));
    }

    private static void PedalButtons(Transform layout)
    {
        AxisButton(layout, "Accelerate", "GAS", PedalAxis, 1f, PedalSensitivity, Gas, BottomRight, new Vector2(-30f, 30f), new Vector2(200f, 300f));
        AxisButton(layout, "Reverse", "REV", PedalAxis, -1f, PedalSensitivity, Reverse, BottomRight, new Vector2(-250f, 30f), new Vector2(160f, 210f));
    }

    private static CustomButton AxisButton(Transform parent, string name, string label, string axis, float target, float sensitivity,
        Color color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = UI.CreateElement(name, parent);
        rt.Anchor(anchor, offset, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        var button = rt.gameObject.AddComponent<CustomButton>(b =>
        {
            b._name = axis;
            b._axisValue = target;
            b._sensitivity = sensitivity;
            b.targetGraphic = image;
        });
        Edge(rt.gameObject);
        var fontSize = label.Length == 1 ? 120 : 44;
        UiKit.Label(rt.transform, "Text", label, fontSize, Color.white, Vector2.Zero, size, style: FontStyle.Bold);
        return button;
    }

    /// <summary>The steering slider, -1 (left) to 1 (right), at the bottom left.</summary>
    private static Slider SteeringSlider(Transform layout, HandlesController handles)
    {
        var slider = BuildSlider(layout, "SteerSlider", vertical: false, -1f, 1f, BottomLeft, new Vector2(30f, 70f), new Vector2(380f, 150f));
        Mark(slider, "Centre", 0.5f, vertical: false);
        UiKit.Label(slider.transform, "Left", "<", 56, UiKit.Body, new Vector2(-150f, 0f), new Vector2(60f, 120f), style: FontStyle.Bold);
        UiKit.Label(slider.transform, "Right", ">", 56, UiKit.Body, new Vector2(150f, 0f), new Vector2(60f, 120f), style: FontStyle.Bold);
        Wire(slider, handles, nameof(HandlesController.OnSteerPointerDown), nameof(HandlesController.OnSteerPointerUp));
        return slider;
    }

    /// <summary>
    /// The pedal slider, -1 (full reverse) to 4 (full forward), at the bottom right. It springs back to 0 when
    /// let go, except above the top mark: let go there, it stays at full throttle. The captions say so.
    /// </summary>
    private static Slider PedalSlider(Transform layout, HandlesController handles)
    {
        var slider = BuildSlider(layout, "PedalSlider", vertical: true, -1f, HandlesController.PedalTop, BottomRight,
            new Vector2(-40f, 30f), new Vector2(170f, 460f));
        var range = HandlesController.PedalTop + 1f;
        Mark(slider, "Neutral", 1f / range, vertical: true);
        Mark(slider, "HoldFull", (HandlesController.CruiseLatch + 1f) / range, vertical: true);
        UiKit.Label(slider.transform, "HoldFull", "STAYS FULL", 20, UiKit.Title, new Vector2(0f, 206f), new Vector2(160f, 30f), style: FontStyle.Bold);
        UiKit.Label(slider.transform, "Forward", "GAS", 30, UiKit.Body, new Vector2(0f, 90f), new Vector2(160f, 40f), style: FontStyle.Bold);
        UiKit.Label(slider.transform, "SpringBack", "SPRINGS BACK", 16, UiKit.Body, new Vector2(0f, 58f), new Vector2(160f, 24f), style: FontStyle.Bold);
        UiKit.Label(slider.transform, "Back", "REV", 26, UiKit.Body, new Vector2(0f, -205f), new Vector2(160f, 36f), style: FontStyle.Bold);
        Wire(slider, handles, nameof(HandlesController.OnRacePointerDown), nameof(HandlesController.OnRacePointerUp));
        return slider;
    }

    /// <summary>A track that catches the pointer everywhere and a wide handle; no fill (both sliders rest in the middle).</summary>
    private static Slider BuildSlider(Transform parent, string name, bool vertical, float min, float max, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = UI.CreateElement(name, parent);
        rt.Anchor(anchor, offset, size);
        var track = UI.CreateImage(rt, "Background", Track);
        track.rectTransform.Stretch();
        Edge(track.gameObject);

        const float handleLength = 70f;
        var area = UI.CreateElement("Handle Slide Area", rt);
        area.Stretch();
        var inset = handleLength / 2f + 6f;
        area.offsetMin = vertical ? new Vector2(8f, inset) : new Vector2(inset, 8f);
        area.offsetMax = vertical ? new Vector2(-8f, -inset) : new Vector2(-inset, -8f);
        var handle = UI.CreateImage(area, "Handle", UiKit.Title);
        handle.rectTransform.sizeDelta = vertical ? new Vector2(0f, handleLength) : new Vector2(handleLength, 0f);

        var slider = rt.gameObject.AddComponent<Slider>(s =>
        {
            s.direction = vertical ? Slider.Direction.BottomToTop : Slider.Direction.LeftToRight;
            s.handleRect = handle.rectTransform;
            s.targetGraphic = handle;
        });
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>A thin line across the track at a fraction of its length.</summary>
    private static void Mark(Slider slider, string name, float at, bool vertical)
    {
        var line = UI.CreateImage(slider.transform.GetChild(0), name, UiKit.PanelEdge);
        line.raycastTarget = false;
        var rt = line.rectTransform;
        rt.anchorMin = vertical ? new Vector2(0.1f, at) : new Vector2(at, 0.1f);
        rt.anchorMax = vertical ? new Vector2(0.9f, at) : new Vector2(at, 0.9f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = vertical ? new Vector2(0f, 4f) : new Vector2(4f, 0f);
    }

    /// <summary>Binds the slider's press and release to the handles' operations, as a designer would.</summary>
    private static void Wire(Slider slider, HandlesController handles, string onDown, string onUp)
    {
        var trigger = slider.gameObject.AddComponent<EventTrigger>();
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        down.callback.AddPersistentListener(handles, onDown);
        var up = new EventTrigger.Entry { eventID = EventTriggerType.PointerUp };
        up.callback.AddPersistentListener(handles, onUp);
        trigger.triggers.Add(down);
        trigger.triggers.Add(up);
    }

    private static void Edge(GameObject go)
    {
        var outline = go.AddComponent<Outline>();
        outline.effectColor = UiKit.PanelEdge;
        outline.effectDistance = new Vector2(3f, -3f);
    }
}
