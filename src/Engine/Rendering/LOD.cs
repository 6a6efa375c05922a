namespace Furrow.Engine;

/// <summary>
/// One level of detail of a <see cref="LODGroup"/>: the renderers drawn while the group's height on screen,
/// as a share of the view's height, is at least <see cref="screenRelativeTransitionHeight"/> (and below the
/// share of the level before).
/// </summary>
public readonly struct LOD
{
    public LOD(float screenRelativeTransitionHeight, Renderer[] renderers)
    {
        this.screenRelativeTransitionHeight = screenRelativeTransitionHeight;
        this.renderers = renderers;
    }

    /// <summary>Share of the view's height (0..1) down to which this level is drawn.</summary>
    public float screenRelativeTransitionHeight { get; }

    public Renderer[] renderers { get; }
}
