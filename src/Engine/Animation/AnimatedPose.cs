using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Moves its object between a rest pose and an active pose (local position and Euler angles) while a bool
/// parameter of the animator above it is on, taking <see cref="duration"/> seconds each way. Used for
/// hitches that lift, pipes that swing out, doors that open.
/// </summary>
public sealed class AnimatedPose : Behaviour
{
    public Animator? animator;
    public string parameter = "";
    public Vector3 restPosition;
    public Vector3 restEuler;
    public Vector3 activePosition;
    public Vector3 activeEuler;

    /// <summary>Seconds from one pose to the other.</summary>
    public float duration = 1f;

    private bool _applied;

    /// <summary>0 at rest, 1 fully active.</summary>
    public float blend { get; private set; }

    protected override void Start() => animator ??= GetComponentInParent<Animator>();

    protected override void Update()
    {
        if (animator is null || !animator.IsAlive)
            return;
        var target = animator.GetBool(parameter) ? 1f : 0f;
        var step = duration <= 0f ? 1f : Time.deltaTime * animator.speed / duration;
        var next = Mathf.MoveTowards(blend, target, step);
        if (next == blend && _applied)
            return;
        _applied = true;
        blend = next;
        // Smooth at both ends, like a hydraulic ram.
        var s = blend * blend * (3f - 2f * blend);
        transform.localPosition = Vector3.Lerp(restPosition, activePosition, s);
        transform.localRotation = Quaternion.Slerp(Rotation.Euler(restEuler), Rotation.Euler(activeEuler), s);
    }
}
