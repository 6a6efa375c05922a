using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The marker arrow that hovers over the current finish point and points down at it. One per gameplay
/// scene: it neither registers itself nor outlives the scene; the first use of <see cref="Singleton{T}.Instance"/>
/// finds it (or makes a bare one when the scene has none).
/// </summary>
public partial class DirectionalArrow : Singleton<DirectionalArrow>
{
    /// <summary>How far above the finish point the arrow hovers, metres along world up.</summary>
    public const float Raise = 2f;

    /// <summary>The finish point pointed at.</summary>
    public Transform? target;

    /// <summary>Enabled while the arrow bobs (its model's <see cref="ArrowBob"/> follows it).</summary>
    public Animator? animator;

    protected override void Awake()
    {
    }

    /// <summary>Moves the arrow <see cref="Raise"/> metres over <paramref name="_target"/> and switches its bobbing on or off.</summary>
    public static void SetTarget(Transform _target, bool _isAnimate)
    {
        if (_target is null)
            return;
        var arrow = Instance;
        arrow.target = _target;
        Notification.SetTransformValues(arrow.transform, Notification.GetTransformValues(_target));
        arrow.transform.position += Vector3.UnitY * Raise;
        if (arrow.animator is not null)
            arrow.animator.enabled = _isAnimate;
        arrow.Aim();
    }

    protected override void Update() => Aim();

    /// <summary>Forward axis at the target, world up kept as up (straight down it picks any heading).</summary>
    private void Aim()
    {
        if (target is { IsAlive: true })
            transform.LookAt(target.position, Vector3.UnitY);
    }
}
