using System.Numerics;

namespace Furrow.Engine;

/// <summary>Spins its object about a local axis while a bool parameter of the animator above it is on (reels, rotors, fans).</summary>
public sealed class AnimatedSpin : Behaviour
{
    public Animator? animator;
    public string parameter = "";
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Degrees per second at full speed.</summary>
    public float degreesPerSecond = 180f;

    /// <summary>Seconds to spin up or down.</summary>
    public float rampTime = 0.6f;

    private float _speed;

    protected override void Start() => animator ??= GetComponentInParent<Animator>();

    protected override void Update()
    {
        if (animator is null || !animator.IsAlive)
            return;
        var target = animator.GetBool(parameter) ? degreesPerSecond : 0f;
        var rate = rampTime <= 0f ? float.MaxValue : degreesPerSecond / rampTime * Time.deltaTime;
        _speed = Mathf.MoveTowards(_speed, target, rate);
        if (_speed != 0f)
            transform.Rotate(axis, _speed * Time.deltaTime * animator.speed, Space.Self);
    }
}
