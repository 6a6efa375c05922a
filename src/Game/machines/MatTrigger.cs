using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// One piece of a trailer's load. It rides the bed kinematically for its first 2 s, then lies loose on it;
/// when it touches anything but the bed, other pieces or a station it has fallen off: it leaves the trailer,
/// raises <see cref="OnFall"/> (wired to the trailer's count of lost pieces) and is destroyed 5 s later.
/// </summary>
public class MatTrigger : Behaviour
{
    /// <summary>Raised once when the piece falls off.</summary>
    public EngineEvent? OnFall;

    private bool isTriggered;

    /// <summary>Seconds a fallen piece lies on the ground before it goes.</summary>
    public const float DestroyDelay = 5f;

    /// <summary>Seconds a new piece rides kinematically before it lies loose.</summary>
    public const float SettleDelay = 2f;

    private Rigidbody? _rb;

    /// <summary>True once the piece has fallen off.</summary>
    public bool IsTriggered => isTriggered;

    private Rigidbody? Body => _rb ??= GetComponent<Rigidbody>();

    private bool _started;

    protected override void Start()
    {
        _started = true;
        if (Body is { } rb)
            rb.isKinematic = true;
        CoroutineHandler.DoDelay(SettleDelay, Loosen);
    }

    private void Loosen()
    {
        // Hidden pieces (not loaded yet) stay kinematic; they loosen when they are shown.
        if (Alive(this) && Body is { } rb && gameObject.activeInHierarchy)
            rb.isKinematic = false;
    }

    protected override void OnEnable()
    {
        // Shown again by a fill: settle first, like a new piece.
        if (_started && !isTriggered)
            CoroutineHandler.DoDelay(SettleDelay, Loosen);
    }

    protected override void OnDisable()
    {
        if (Body is { } rb && Alive(rb))
            rb.isKinematic = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isTriggered)
            return;
        var other = collision.collider;
        if (other is null)
            return;
        var go = other.gameObject;
        if (go.CompareTag("matCarrier") || go.CompareTag("material") || go.CompareTag("DropStation") || go.CompareTag("LoadStation"))
            return;
        Fall();
    }

    /// <summary>The piece has fallen off: it leaves the trailer, is counted once and is destroyed 5 s later.</summary>
    public void Fall()
    {
        if (isTriggered)
            return;
        isTriggered = true;
        if (Body is { } rb)
            rb.isKinematic = false;
        transform.SetParent(null, true);
        OnFall?.Invoke();
        Destroy(gameObject, DestroyDelay);
    }

    /// <summary>The piece's world pose as physics has it.</summary>
    public (Vector3 Position, Quaternion Rotation) Pose() =>
        Body is { } rb ? (rb.position, rb.rotation) : (transform.position, transform.rotation);

    /// <summary>Teleports the piece (with its body) to a world pose, keeping it at rest relative to nothing.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (Body is { } rb)
        {
            rb.position = position;
            rb.rotation = rotation;
            if (!rb.isKinematic)
            {
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
        }
        else
        {
            transform.SetPositionAndRotation(position, rotation);
        }
    }
}
