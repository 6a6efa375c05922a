using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A mounted implement: when the tractor's hook touches its hitch trigger it gives up its body and becomes a
/// child of the tractor's three-point hitch, rising and falling with the hitch lift. Detached, it drops to
/// the ground with its own mass and is parked (frozen, upright) two seconds later.
/// </summary>
public class FixedAttach : Behaviour
{
    public bool isAttached;

    /// <summary>The implement's hitch trigger.</summary>
    public Collider? _collider;

    /// <summary>The implement's own mount point (where the hitch's arms take it).</summary>
    public Transform? attachmentPoint;

    private AttachmentPoint[]? point;

    protected bool isTask;

    public GameManager.CommonDelgate? SeedChangerDelegate;

    public GameManager.boolReturnDelatage? TaskDelegate;

    private IMachineActions? actions;

    private Collider? _hook;

    private HookMemory _justLeft;

    public AudioSource? AttachSound;

    /// <summary>Feet the implement stands on while parked; off while mounted, so they never prop up the tractor.</summary>
    public Collider[] parkingFeet = Array.Empty<Collider>();

    /// <summary>The implement's own mass (tonnes), kept for the body it gets back when detached.</summary>
    public float mass = 0.8f;

    /// <summary>The vehicle points while mounted (for tools and tests).</summary>
    public AttachmentPoint[]? Points => point;

    /// <summary>Work switched on.</summary>
    public bool IsWorking => isTask;

    protected override void Awake()
    {
        if (GetComponent<Rigidbody>() is { } body)
            mass = body.mass;
    }

    /// <summary>Contact handler of the hitch trigger: a tractor's hook mounts this implement.</summary>
    public void FixedReciver(Collider col)
    {
        if (col is null || col.tag != "Huk" || isAttached || _justLeft.Blocks(col))
            return;
        var points = AttachmentPoint.Collect(col);
        if (points is null || !HitchRules.TryClaim(points, this))
            return;
        if (_collider is not null)
            _collider.enabled = false;
        point = points;
        _hook = col;
        Attach();
    }

    public void Attach()
    {
        if (point is not { Length: >= 2 } || point[1].attamentPoint is not { } mount)
            return;
        var t = transform;
        // Turned first (the mount faces back out of the tractor), then moved, so the mount point lands exactly.
        t.rotation = Rotation.Euler(new System.Numerics.Vector3(0f, mount.eulerAngles.Y + 180f, 0f));
        if (attachmentPoint is not null)
            t.position -= attachmentPoint.position - mount.position;
        t.SetParent(mount, true);
        if (GetComponent<Rigidbody>() is { } body)
        {
            mass = body.mass;
            DestroyImmediate(body);
        }
        foreach (var foot in parkingFeet)
            foot.enabled = false;
        isAttached = true;
        AttachSound?.Play();
        actions = point[1].GetComponent<IMachineActions>();
        if (actions is not null)
        {
            actions.Deattaching = Detach;
            actions.TaskCheckDelegate = TaskDelegate;
            actions.SeedChangerDelegate = SeedChangerDelegate;
        }
        OnMounted(true);
        HitchRules.RefreshHud(attached: true);
    }

    public void Detach()
    {
        transform.SetParent(null, true);
        foreach (var foot in parkingFeet)
            foot.enabled = true;
        // Its own mass, not a default: masses here are tonnes.
        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.mass = mass;
        isAttached = false;
        AttachSound?.Play();
        HitchRules.Release(point, this);
        _justLeft.Remember(_hook);
        Invoke(SetCollider, 2f);
        if (actions is not null)
        {
            actions.Deattaching = null;
            actions.TaskCheckDelegate = null;
            actions.SeedChangerDelegate = null;
            actions.AIDelegate = null;
        }
        actions = null;
        // Work ends switched off; an implement whose work was off runs its start and stop once each.
        if (TaskDelegate is { } toggle && toggle())
            toggle();
        OnMounted(false);
        HitchRules.RefreshHud(attached: false);
    }

    /// <summary>Forgets the hook it was detached from once that has driven away.</summary>
    protected override void FixedUpdate() => _justLeft.Update(attachmentPoint);

    /// <summary>Parks a dropped implement: frozen where it lies, stood upright, its hitch trigger armed.</summary>
    protected void SetCollider()
    {
        if (!Alive(this))
            return;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.constraints = RigidbodyConstraints.FreezeAll;
            if (_collider is not null)
                _collider.enabled = true;
        }
        var y = transform.eulerAngles.Y;
        transform.rotation = Rotation.Euler(new System.Numerics.Vector3(0f, y, 0f));
    }

    /// <summary>Mounted or parked again, for subclasses (folding booms, raising markers).</summary>
    protected virtual void OnMounted(bool mounted)
    {
    }
}
