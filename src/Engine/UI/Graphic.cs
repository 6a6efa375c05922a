namespace Furrow.Engine;

/// <summary>
/// Base of what a canvas draws: a rectangle with a colour that can also catch the pointer
/// (<see cref="raycastTarget"/>). The element under the pointer that is drawn last gets its events.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>Colour (and opacity) of the element; multiplies its picture.</summary>
    public Color color = Color.white;

    /// <summary>Whether the element catches the pointer (even where it is fully transparent).</summary>
    public bool raycastTarget = true;

    /// <summary>Colour the controlling selectable applies on top (its state tint).</summary>
    internal Color TintColor = Color.white;

    public RectTransform rectTransform => UI.EnsureRect(gameObject);

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(true);

    /// <summary>The width the element would like, canvas units (used by layout groups and fitters).</summary>
    public virtual float preferredWidth => 0f;

    public virtual float preferredHeight => 0f;

    /// <summary>Gives the element its natural size (a picture's pixel size), keeping its anchors.</summary>
    public virtual void SetNativeSize()
    {
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferredWidth);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
    }

    /// <summary>Adds the element's triangles or text to the draw list.</summary>
    internal abstract void Emit(UiDrawList list, in UiPaint paint);

    private protected override void OnEngineAwake()
    {
        UI.EnsureRect(gameObject);
        base.OnEngineAwake();
    }
}
