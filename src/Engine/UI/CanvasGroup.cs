namespace Furrow.Engine;

/// <summary>
/// Fades, locks or makes click-through a whole subtree: <see cref="alpha"/> multiplies every graphic
/// below, <see cref="interactable"/> false disables every control below, <see cref="blocksRaycasts"/>
/// false lets the pointer pass through every graphic below.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;
}
