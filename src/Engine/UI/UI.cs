using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Builders for UI objects, with plain default looks, and the text metrics the UI lays out with. Every
/// object made here is on layer 5 ("UI") and has a <see cref="RectTransform"/>; sizes are canvas units
/// of the 1920x1080 reference layout.
/// </summary>
public static class UI
{
    /// <summary>The layer of UI objects.</summary>
    public const int Layer = 5;

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    private static ITextMeasurer _measurer
    {
        get => Statics._measurer;
        set => Statics._measurer = value;
    }

    /// <summary>
    /// The font metrics texts are laid out with: an approximation until the desktop backend installs the
    /// metrics of the font it draws with (so headless layouts differ slightly from windowed ones).
    /// </summary>
    public static ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? ApproximateTextMeasurer.Instance;
    }

    public static readonly Color DefaultTextColor = new(0.196f, 0.196f, 0.196f);

    /// <summary>The object's rect, added (and the object moved to the UI layer) when it has none.</summary>
    public static RectTransform EnsureRect(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
            return rt;
        go.layer = Layer;
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A new UI object under <paramref name="parent"/> (any component of the parent object; a root when null).</summary>
    public static RectTransform CreateElement(string name, Component? parent = null)
    {
        var go = new GameObject(name) { layer = Layer };
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null)
            go.transform.SetParent(parent.transform, false);
        return rt;
    }

    /// <summary>A screen canvas scaled from the 1920x1080 reference, matching width and height equally.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rt = CreateElement(name);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        rt.gameObject.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>Places a rect: anchors at one point of the parent, a pivot, an offset and a size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image CreateImage(Component parent, string name, Color color)
    {
        var image = CreateElement(name, parent).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text CreateText(Component parent, string name, string text, int fontSize = 28, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = CreateElement(name, parent).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = DefaultTextColor;
        return label;
    }

    /// <summary>A button (160 x 48) with a centred label child named "Text".</summary>
    public static Button CreateButton(Component parent, string name, string label, int fontSize = 28)
    {
        var rt = CreateElement(name, parent);
        rt.sizeDelta = new Vector2(160f, 48f);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Color.white;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var text = CreateText(rt.transform, "Text", label, fontSize);
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        return button;
    }

    /// <summary>A toggle (a box with a check mark and a label).</summary>
    public static Toggle CreateToggle(Component parent, string name, string label, bool isOn = true, int fontSize = 28)
    {
        var rt = CreateElement(name, parent);
        rt.sizeDelta = new Vector2(240f, 40f);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        var box = CreateImage(rt.transform, "Background", Color.white);
        box.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(36f, 36f));
        var check = CreateImage(box.transform, "Checkmark", new Color(0.2f, 0.45f, 0.2f));
        check.raycastTarget = false;
        check.rectTransform.Stretch();
        check.rectTransform.offsetMin = new Vector2(7f, 7f);
        check.rectTransform.offsetMax = new Vector2(-7f, -7f);
        // The label catches the pointer too, so a click on the words flips the toggle.
        var text = CreateText(rt.transform, "Label", label, fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(46f, 0f);
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.enabled = isOn;
        return toggle;
    }

    /// <summary>A horizontal slider (320 x 32): a track, a fill area and a handle.</summary>
    public static Slider CreateSlider(Component parent, string name, float minValue = 0f, float maxValue = 1f, float value = 0f)
    {
        var rt = CreateElement(name, parent);
        rt.sizeDelta = new Vector2(320f, 32f);
        var background = CreateImage(rt.transform, "Background", new Color(0.8f, 0.8f, 0.8f));
        background.rectTransform.Stretch();
        background.rectTransform.anchorMin = new Vector2(0f, 0.3f);
        background.rectTransform.anchorMax = new Vector2(1f, 0.7f);

        var fillArea = CreateElement("Fill Area", rt.transform);
        fillArea.Stretch();
        fillArea.anchorMin = new Vector2(0f, 0.3f);
        fillArea.anchorMax = new Vector2(1f, 0.7f);
        fillArea.offsetMin = new Vector2(8f, 0f);
        fillArea.offsetMax = new Vector2(-8f, 0f);
        var fill = CreateImage(fillArea.transform, "Fill", new Color(0.3f, 0.6f, 0.3f));
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        fill.rectTransform.offsetMin = new Vector2(-8f, 0f);
        fill.rectTransform.offsetMax = new Vector2(8f, 0f);

        var handleArea = CreateElement("Handle Slide Area", rt.transform);
        handleArea.Stretch();
        handleArea.offsetMin = new Vector2(12f, 0f);
        handleArea.offsetMax = new Vector2(-12f, 0f);
        var handle = CreateImage(handleArea.transform, "Handle", Color.white);
        handle.rectTransform.sizeDelta = new Vector2(24f, 0f);

        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A scroll bar with a handle; vertical bars are 24 wide, horizontal ones 24 high.</summary>
    public static Scrollbar CreateScrollbar(Component parent, string name, Scrollbar.Direction direction = Scrollbar.Direction.BottomToTop)
    {
        var rt = CreateElement(name, parent);
        var vertical = direction is Scrollbar.Direction.BottomToTop or Scrollbar.Direction.TopToBottom;
        rt.sizeDelta = vertical ? new Vector2(24f, 200f) : new Vector2(200f, 24f);
        var track = rt.gameObject.AddComponent<Image>();
        track.color = new Color(0.85f, 0.85f, 0.85f);
        var area = CreateElement("Sliding Area", rt.transform);
        area.Stretch();
        area.offsetMin = new Vector2(3f, 3f);
        area.offsetMax = new Vector2(-3f, -3f);
        var handle = CreateImage(area.transform, "Handle", new Color(0.55f, 0.55f, 0.55f));
        handle.rectTransform.Stretch();
        var bar = rt.gameObject.AddComponent<Scrollbar>();
        bar.direction = direction;
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;
        return bar;
    }

    /// <summary>
    /// A scroll view (400 x 300): a masked viewport, a content rect anchored to its top (height to be set,
    /// or fitted with a layout group) and a vertical scroll bar on the right.
    /// </summary>
    public static ScrollRect CreateScrollView(Component parent, string name)
    {
        var rt = CreateElement(name, parent);
        rt.sizeDelta = new Vector2(400f, 300f);
        var background = rt.gameObject.AddComponent<Image>();
        background.color = new Color(1f, 1f, 1f, 0.4f);
        var viewport = CreateElement("Viewport", rt.transform);
        viewport.Stretch();
        viewport.offsetMax = new Vector2(-24f, 0f);
        viewport.gameObject.AddComponent<RectMask>();
        var content = CreateElement("Content", viewport.transform);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0f, 300f);
        var bar = CreateScrollbar(rt.transform, "Scrollbar Vertical", Scrollbar.Direction.BottomToTop);
        var br = bar.GetComponent<RectTransform>()!;
        br.anchorMin = new Vector2(1f, 0f);
        br.anchorMax = new Vector2(1f, 1f);
        br.pivot = new Vector2(1f, 1f);
        br.anchoredPosition = Vector2.Zero;
        br.sizeDelta = new Vector2(24f, 0f);
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.verticalScrollbar = bar;
        return scroll;
    }

    /// <summary>A drop-down (280 x 48) showing its chosen option on a caption named "Label".</summary>
    public static Dropdown CreateDropdown(Component parent, string name, IEnumerable<string> options, int fontSize = 26)
    {
        var rt = CreateElement(name, parent);
        rt.sizeDelta = new Vector2(280f, 48f);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Color.white;
        var caption = CreateText(rt.transform, "Label", "", fontSize, TextAnchor.MiddleLeft);
        caption.raycastTarget = false;
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(12f, 0f);
        caption.rectTransform.offsetMax = new Vector2(-36f, 0f);
        var arrow = CreateText(rt.transform, "Arrow", "v", fontSize, TextAnchor.MiddleCenter);
        arrow.raycastTarget = false;
        arrow.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(24f, 32f));
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        dropdown.captionText = caption;
        dropdown.AddOptions(options.ToList());
        return dropdown;
    }
}
