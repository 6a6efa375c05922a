using System.Numerics;

namespace Furrow.Engine;

/// <summary>How a graphic is to be drawn this time: where, and with what colour change.</summary>
internal readonly struct UiPaint
{
    public UiPaint(in Matrix3x2 toScreen, in Rect rect, Color multiply)
    {
        ToScreen = toScreen;
        Rect = rect;
        Multiply = multiply;
        Offset = Vector2.Zero;
        Override = false;
        OverrideColor = default;
    }

    public UiPaint(in UiPaint source, Vector2 offset, Color overrideColor)
    {
        ToScreen = source.ToScreen;
        Rect = source.Rect;
        Multiply = source.Multiply;
        Offset = offset;
        Override = true;
        OverrideColor = overrideColor;
    }

    /// <summary>The element's own space to the screen.</summary>
    public Matrix3x2 ToScreen { get; }

    /// <summary>The element's rect in its own space, canvas units.</summary>
    public Rect Rect { get; }

    /// <summary>Tint of the controlling selectable times the canvas-group alpha.</summary>
    public Color Multiply { get; }

    /// <summary>Extra screen offset, whole pixels (shadows and outlines).</summary>
    public Vector2 Offset { get; }

    /// <summary>Draw every part in <see cref="OverrideColor"/> (shadows and outlines).</summary>
    public bool Override { get; }

    public Color OverrideColor { get; }

    public Vector2 ToScreenPoint(Vector2 local) => Vector2.Transform(local, ToScreen) + Offset;

    /// <summary>The final colour of a part whose own colour is <paramref name="c"/>.</summary>
    public Color32 Final(Color c) => Override ? OverrideColor : c * Multiply;
}
