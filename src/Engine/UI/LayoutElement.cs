namespace Furrow.Engine;

/// <summary>
/// Overrides the sizes a layout group reads from an element (negative = not set: the element's
/// graphic or own group decides), or takes the element out of its parent's layout.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1f;
    public float minHeight = -1f;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;

    /// <summary>Share of the spare room the element takes (relative to its siblings).</summary>
    public float flexibleWidth = -1f;

    public float flexibleHeight = -1f;
}
