using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The marker arrow that hovers over the current finish point.</summary>
public partial class DirectionalArrow : Singleton<DirectionalArrow>
{
    public Transform? target;
    public bool isAnimate;

    /// <summary>Found by the scene search on first use; it does not register itself.</summary>
    protected override void Awake()
    {
    }

    public static void SetTarget(Transform _target, bool _isAnimate)
    {
        var arrow = FindObjectOfType<DirectionalArrow>();
        if (arrow is null)
            return;
        arrow.target = _target;
        arrow.isAnimate = _isAnimate;
        arrow.OnTargetSet();
    }

    partial void OnTargetSet();
}
