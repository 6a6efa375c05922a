namespace Furrow.Engine;

/// <summary>The tints a control's target graphic takes in each state, and how fast it changes between them.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>Multiplies every state colour (1..5 brightens tints beyond white).</summary>
    public float colorMultiplier;

    /// <summary>Seconds of real time a change of tint takes (0 = at once).</summary>
    public float fadeDuration;

    /// <summary>
    /// Hover lightens a face by a quarter (channels above 1 brighten; the painter clips at white) and a press
    /// darkens it by 30 %, so both read at a glance on light and mid-tone faces alike.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1f, 1f, 1f),
        highlightedColor = new Color(1.25f, 1.25f, 1.25f),
        pressedColor = new Color(0.7f, 0.7f, 0.7f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
        disabledColor == o.disabledColor && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier, fadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
