using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The arrow model's bobbing: while the animator above it is enabled, the model slides back and forth
/// along its arrow's forward axis (towards the target and away) and spins slowly about it; otherwise it
/// rests at its start pose. One sine per frame, no allocation.
/// </summary>
public class ArrowBob : Behaviour
{
    public Animator? animator;

    /// <summary>Travel from the rest pose away from the target, metres.</summary>
    public float amplitude = 0.5f;

    /// <summary>Bobs per second.</summary>
    public float frequency = 0.8f;

    /// <summary>Spin about the forward axis, degrees per second.</summary>
    public float spinSpeed = 90f;

    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _phase;
    private float _spin;
    private bool _resting = true;

    protected override void Start()
    {
        animator ??= GetComponentInParent<Animator>();
        _restPosition = transform.localPosition;
        _restRotation = transform.localRotation;
    }

    protected override void Update()
    {
        if (animator is not { IsAlive: true, enabled: true })
        {
            if (!_resting)
            {
                transform.localPosition = _restPosition;
                transform.localRotation = _restRotation;
                _resting = true;
                _phase = 0f;
                _spin = 0f;
            }
            return;
        }
        _resting = false;
        _phase = (_phase + Time.deltaTime * frequency) % 1f;
        _spin = (_spin + Time.deltaTime * spinSpeed) % 360f;
        // 0 at rest, 1 at the far end: eases at both ends like a thrown ball.
        var lift = 0.5f - 0.5f * MathF.Cos(_phase * 2f * MathF.PI);
        transform.localPosition = _restPosition - Vector3.UnitZ * (amplitude * lift);
        transform.localRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin * Mathf.Deg2Rad);
    }
}
