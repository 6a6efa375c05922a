using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The root of a UI tree drawn over the screen (after every 3D camera). Canvases draw in ascending
/// <see cref="sortingOrder"/>, equal orders in hierarchy order; the topmost element under the pointer
/// receives its events. A canvas below another canvas is part of that tree unless it sets
/// <see cref="overrideSorting"/>, which draws its subtree in its own pass at its own order (a pop-up list
/// above everything, for instance) while it keeps its place in the layout.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    /// <summary>Draw order among canvases: higher draws later, on top.</summary>
    public int sortingOrder;

    /// <summary>For a canvas inside another: draw in its own pass at <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting;

    /// <summary>Window pixels per canvas unit when there is no <see cref="CanvasScaler"/> (above 0).</summary>
    public float scaleFactor = 1f;

    public RectTransform rectTransform => UI.EnsureRect(gameObject);

    /// <summary>No canvas above this one: its rect is the whole screen.</summary>
    public bool isRootCanvas => transform.parent is null || UiGeometry.LayoutRoot(transform.parent) is null;

    /// <summary>The canvas whose rect is the screen for this canvas's tree.</summary>
    public Canvas rootCanvas => UiGeometry.LayoutRoot(transform) ?? this;

    /// <summary>Whether this canvas draws its subtree in a pass of its own.</summary>
    internal bool IsPassRoot => isRootCanvas || overrideSorting;

    /// <summary>The window, pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = gameObject.Runtime.ScreenState.Size;
            return new Rect(0f, 0f, s.X, s.Y);
        }
    }

    /// <summary>The scale factor now in force for this canvas's tree (from its root's scaler).</summary>
    public float currentScaleFactor => rootCanvas.ScaleFor(gameObject.Runtime.ScreenState.Size);

    internal float ScaleFor(Vector2 screen)
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        var s = scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(screen) : scaleFactor;
        return float.IsFinite(s) && s > 1e-4f ? s : 1f;
    }

    private protected override void OnEngineAwake()
    {
        UI.EnsureRect(gameObject);
        base.OnEngineAwake();
    }

    private protected override void UiEnabled(EventSystem system) => system.AddCanvas(this);

    private protected override void UiDisabled(EventSystem system) => system.RemoveCanvas(this);
}
