using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The game's look for UI: one palette and a few builders, so every panel and button matches.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.12f, 0.16f, 0.09f, 0.94f);
    public static readonly Color PanelEdge = new(0.78f, 0.62f, 0.26f);
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.02f, 0.6f);
    public static readonly Color Title = new(0.98f, 0.84f, 0.38f);
    public static readonly Color Body = new(0.94f, 0.94f, 0.9f);
    public static readonly Color Primary = new(0.33f, 0.6f, 0.2f);
    public static readonly Color Secondary = new(0.58f, 0.36f, 0.18f);
    public static readonly Color Neutral = new(0.25f, 0.3f, 0.36f);
    public static readonly Color HudBox = new(0.08f, 0.1f, 0.07f, 0.72f);

    public static Vector2 Center => new(0.5f, 0.5f);

    /// <summary>A full-screen object under the canvas with no picture, for grouping a panel's parts.</summary>
    public static RectTransform Layer(Transform parent, string name)
    {
        var rt = UI.CreateElement(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>A framed box: an edge image with the panel colour inside (the inside is child 0).</summary>
    public static Image Frame(Transform parent, string name, Vector2 size, Vector2? position = null)
    {
        var edge = UI.CreateImage(parent, name, PanelEdge);
        edge.rectTransform.Place(Center, position ?? Vector2.Zero, size, Center);
        var inside = UI.CreateImage(edge.transform, "Inside", PanelColor);
        inside.rectTransform.Stretch();
        inside.rectTransform.offsetMin = new Vector2(4f, 4f);
        inside.rectTransform.offsetMax = new Vector2(-4f, -4f);
        return edge;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = UI.CreateText(parent, name, text, size, alignment);
        label.color = color;
        label.fontStyle = style;
        label.raycastTarget = false;
        label.rectTransform.Place(Center, position, box, Center);
        return label;
    }

    /// <summary>A coloured button with a white bold label; <paramref name="onClick"/> is wired as a designer would.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Vector2 position, Vector2 size,
        Component? target = null, string? method = null, int fontSize = 34)
    {
        var button = UI.CreateButton(parent, name, label, fontSize);
        button.Rect().Place(Center, position, size, Center);
        if (button.targetGraphic is Image image)
            image.color = color;
        var text = button.GetComponentInChildren<Text>();
        if (text is not null)
        {
            text.color = Color.white;
            text.fontStyle = FontStyle.Bold;
        }
        if (target is not null && method is not null)
            button.onClick.AddPersistentListener(target, method);
        Feedback(button);
        return button;
    }

    /// <summary>Grown by this much while the pointer is over a control, so hover reads on any face colour.</summary>
    public const float HoverScale = 1.05f;

    /// <summary>Held down, a control sinks back almost to its own size (and its face darkens).</summary>
    public const float PressScale = 1.02f;

    /// <summary>
    /// The game's hover and press look for a control: the face lightens and grows under the pointer and
    /// darkens and sinks when held (the tints are the engine's; the sizes are this game's).
    /// </summary>
    public static T Feedback<T>(T control) where T : Selectable
    {
        control.highlightedScale = HoverScale;
        control.pressedScale = PressScale;
        return control;
    }

    /// <summary>The UI rect of a component's object.</summary>
    public static RectTransform Rect(this Component c) => UI.EnsureRect(c.gameObject);

    /// <summary>Anchors a rect to a corner or edge point of its parent with the pivot at that point.</summary>
    public static RectTransform Anchor(this RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size) =>
        rt.Place(anchor, offset, size, anchor);
}
