using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// Base of every collider. A collider joins the nearest <see cref="Rigidbody"/> on its object or above it
/// (at its pose relative to that body, scaled by its object's lossy scale) and moves with it; with no body
/// above it is static and follows its object's transform. Triggers report overlaps and never push anything.
/// Changes take effect before the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest dimension a shape is built with, metres.</summary>
    internal const float MinDimension = 0.001f;

    private bool _isTrigger;
    private PhysicMaterial? _material;
    private bool _ownMaterial;

    internal PhysicsWorld? World;
    internal PhysicsHome? Home;
    internal bool Pending;
    internal bool ShapeDirty = true;
    internal int Layer;
    internal int IgnoreCount;
    internal List<RigidBodyShape>? Solid;
    internal TriggerProxy? Proxy;

    /// <summary>Shape frame origin relative to the home object's origin, in the home object's rotation frame (metres).</summary>
    internal Vector3 RelPosition;

    internal Quaternion RelRotation = Quaternion.Identity;
    internal int SyncedVersion = -1;
    internal Vector3 BuiltScale;
    internal RigidBodyShape? BaseShape;
    internal BehaviourScan Listeners;
    internal List<TriggerPair>? TriggerPairs;
    internal BehaviourScan BodyListeners;
    private bool _warnedScale;

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and takes no part in contacts.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// The surface this collider touches others with (friction, bounce), shared with every collider that holds
    /// the same object; null means the default surface. Takes effect for contacts at once.
    /// </summary>
    public PhysicMaterial? sharedMaterial
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value) && !_ownMaterial)
                return;
            _material = value;
            _ownMaterial = false;
            PhysicMaterial.Changed();
        }
    }

    /// <summary>
    /// This collider's own material: the first read makes a copy of the shared one (or of the default) that
    /// only this collider uses, so changing it leaves other colliders alone. Setting it uses the given object.
    /// </summary>
    public PhysicMaterial material
    {
        get
        {
            if (!_ownMaterial || _material is null)
            {
                _material = (_material ?? PhysicMaterial.Default).Copy();
                _ownMaterial = true;
                PhysicMaterial.Changed();
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownMaterial = value is not null;
            PhysicMaterial.Changed();
        }
    }

    /// <summary>The material contacts use: the collider's own, or the default.</summary>
    internal PhysicMaterial SurfaceMaterial => _material ?? PhysicMaterial.Default;

    internal bool HasMaterial => _material is not null;

    /// <summary>The rigid body this collider moves with, or null when it is static (or not running).</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            World?.Flush();
            return Home?.Rb;
        }
    }

    /// <summary>The object's layer (0..31), which the layer collision matrix and query masks use.</summary>
    public int layer => gameObject.layer;

    /// <summary>World axis-aligned box around the collider as the physics world sees it now.</summary>
    public Bounds bounds
    {
        get
        {
            World?.Flush();
            if (Proxy is not null)
                return JitterConvert.ToBounds(Proxy.WorldBoundingBox);
            if (Solid is { Count: > 0 })
            {
                var box = Solid[0].WorldBoundingBox;
                for (var i = 1; i < Solid.Count; i++)
                {
                    var other = Solid[i].WorldBoundingBox;
                    JBoundingBox.CreateMerged(in box, in other, out box);
                }
                return JitterConvert.ToBounds(box);
            }
            return FallbackBounds();
        }
    }

    private protected virtual Bounds FallbackBounds() => new(transform.TransformPoint(ShapeCenter), Vector3.Zero);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        World?.Flush();
        var origin = ray.origin.ToJ();
        var dir = ray.direction.ToJ();
        var best = float.PositiveInfinity;
        var bestNormal = JVector.Zero;
        if (Proxy is not null)
        {
            if (Proxy.RayCast(in origin, in dir, out var n, out var l) && l > 0f && l <= maxDistance)
            {
                best = l;
                bestNormal = n;
            }
        }
        else if (Solid is not null)
        {
            foreach (var s in Solid)
            {
                if (s.RayCast(in origin, in dir, out var n, out var l) && l > 0f && l < best && l <= maxDistance)
                {
                    best = l;
                    bestNormal = n;
                }
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        hit = new RaycastHit { collider = this, distance = best, normal = bestNormal.ToN(), point = ray.GetPoint(best) };
        return true;
    }

    // ---- engine plumbing ----

    private protected override void OnEngineEnable()
    {
        Layer = gameObject.layer;
        PhysicsWorld.Enqueue(this);
    }

    private protected override void OnEngineDisable(bool objectStopped) => PhysicsWorld.Enqueue(this);

    internal override void OnLayerChanged()
    {
        Layer = gameObject.layer;
        World?.FiltersChanged();
    }

    /// <summary>Rebuilds the shape before the next step or query (size, centre or trigger flag changed).</summary>
    private protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (IsAlive && EnabledRunning)
            PhysicsWorld.Enqueue(this);
    }

    internal bool WantsRegistration => IsAlive && EnabledRunning && gameObject.IsRunning;

    internal bool Registered => Home is not null && (Proxy is not null || Solid is not null || !HasShape);

    internal int Serial => InstanceId;

    /// <summary>False for colliders that contribute no shape (wheels).</summary>
    internal virtual bool HasShape => true;

    /// <summary>True when the collider is a static triangle mesh rather than one convex shape.</summary>
    internal virtual bool IsTriangleMesh => false;

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    internal abstract Vector3 ShapeCenter { get; }

    /// <summary>Turns the primitive's own axis (y) to the collider's axis.</summary>
    internal virtual Quaternion ShapeAxis => Quaternion.Identity;

    /// <summary>Builds the convex primitive at the shape frame's origin; <paramref name="scale"/> is the absolute lossy scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal virtual TriangleMesh? CreateTriangleMesh(Vector3 scale) => null;

    /// <summary>A built dimension: never below <see cref="MinDimension"/>; warns once when the object's scale squashes it.</summary>
    internal float Dimension(float value)
    {
        if (value >= MinDimension && float.IsFinite(value))
            return value;
        if (!_warnedScale)
        {
            _warnedScale = true;
            Debug.LogWarning($"{name} ({GetType().Name}): the object's scale makes the shape {value} m thick; using {MinDimension} m");
        }
        return MinDimension;
    }

    /// <summary>Checks a length set by a script: non-finite keeps the old value, zero or negative become positive.</summary>
    private protected float CheckLength(float value, float previous, string what, bool allowZero = false)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogWarning($"{name} ({GetType().Name}): ignored a non-finite {what}; kept {previous}");
            return previous;
        }
        if (value > 0f || (allowZero && value == 0f))
            return value;
        var safe = value < 0f ? MathF.Max(-value, MinDimension) : MinDimension;
        Debug.LogWarning($"{name} ({GetType().Name}): {what} {value} must be positive; using {safe}");
        return safe;
    }

    private protected Vector3 CheckSize(Vector3 value, Vector3 previous, string what)
    {
        if (!JitterConvert.IsFinite(value))
        {
            Debug.LogWarning($"{name} ({GetType().Name}): ignored a non-finite {what}; kept {previous}");
            return previous;
        }
        if (value.X > 0f && value.Y > 0f && value.Z > 0f)
            return value;
        var safe = new Vector3(Fix(value.X), Fix(value.Y), Fix(value.Z));
        Debug.LogWarning($"{name} ({GetType().Name}): {what} {value} has a zero or negative axis; using {safe}");
        return safe;

        static float Fix(float v) => v > 0f ? v : MathF.Max(-v, MinDimension);
    }

    /// <summary>Sets a shape's centre (object space) after <see cref="CheckCenter"/>; a change rebuilds the shape.</summary>
    private protected void SetCenter(ref Vector3 field, Vector3 value) => SetShapeValue(ref field, CheckCenter(value, field));

    /// <summary>Sets a shape's length in metres after <see cref="CheckLength"/>; a change rebuilds the shape.</summary>
    private protected void SetLength(ref float field, float value, string what) => SetShapeValue(ref field, CheckLength(value, field, what));

    /// <summary>Sets a shape's edge lengths after <see cref="CheckSize"/>; a change rebuilds the shape.</summary>
    private protected void SetSize(ref Vector3 field, Vector3 value, string what) => SetShapeValue(ref field, CheckSize(value, field, what));

    /// <summary>Sets a shape's local axis (0 = x, 1 = y, 2 = z); any other value is refused with a warning.</summary>
    private protected void SetAxis(ref int field, int value)
    {
        if (value is < 0 or > 2)
        {
            Debug.LogWarning($"{name} ({GetType().Name}): direction {value} is not 0, 1 or 2; kept {field}");
            return;
        }
        SetShapeValue(ref field, value);
    }

    private void SetShapeValue<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (value.Equals(field))
            return;
        field = value;
        MarkShapeDirty();
    }

    private protected Vector3 CheckCenter(Vector3 value, Vector3 previous)
    {
        if (JitterConvert.IsFinite(value))
            return value;
        Debug.LogWarning($"{name} ({GetType().Name}): ignored a non-finite center; kept {previous}");
        return previous;
    }
}
