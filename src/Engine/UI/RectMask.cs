namespace Furrow.Engine;

/// <summary>
/// Clips the drawing and the pointer hits of every element below to this object's rectangle (its
/// screen bounds), as a scroll view's viewport needs.
/// </summary>
public sealed class RectMask : UIBehaviour
{
    public RectTransform rectTransform => UI.EnsureRect(gameObject);
}
