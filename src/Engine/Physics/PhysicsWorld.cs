/*
 * Each scene gets one world on demand through For, and components reach it by queueing work
 * instead of touching Jitter directly. Enqueue puts a collider on the pending list. Flush then
 * runs Process on each entry, which finds the home (the object whose body or static frame carries
 * the shape), detaches the collider from its old home and attaches it to the new one. Homes with a
 * rigid body that gained or lost colliders are marked on the way, and their mass is computed after
 * the whole queue is done. Contact filtering maps Jitter shape ids back to colliders through
 * _shapeOwners, so attach, detach and shape replacement must keep that map exact.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// The physics of one scene: a Jitter world for solid shapes, a separate tree of trigger proxies, and the
/// bookkeeping that ties both to colliders, rigid bodies, joints and wheels. Structural changes (colliders
/// enabled, disabled, reparented, resized) are queued and applied by <see cref="Flush"/> before each step
/// and each query, so building an object with several components costs one rebuild.
/// </summary>
internal sealed partial class PhysicsWorld : IScenePhysics, IBroadPhaseFilter
{
    /// <summary>Friction of every Jitter body: the default material's (contacts with a material get theirs, see SurfaceFilter).</summary>
    internal const float DefaultFriction = PhysicMaterial.DefaultFriction;

    /// <summary>
    /// Raised by the constructor and lowered by Dispose, from whichever runtime. The static
    /// hierarchy handlers return at once while it is zero.
    /// </summary>
    private static int _liveWorlds;

    public readonly Scene Scene;
    public readonly PhysicsSettings Settings;
    public readonly World World;
    /// <summary>
    /// The filter refuses all pairs, so the tree serves as a spatial index for triggers and yields
    /// no pairs of its own.
    /// </summary>
    public readonly DynamicTree TriggerTree = new(static (_, _) => false);

    /// <summary>
    /// May hold entries for colliders that have since been given to another world; Flush skips
    /// those by comparing Collider.World.
    /// </summary>
    private readonly List<Collider> _pending = new();
    /// <summary>
    /// A home is listed once at most while it waits, guarded by its MassDirty flag.
    /// </summary>
    private readonly List<PhysicsHome> _massDirty = new();
    /// <summary>
    /// Sorted by depth, then serial. Add through InsertOrdered, and remove and reinsert a home
    /// whose depth changes.
    /// </summary>
    private readonly List<PhysicsHome> _bodies = new();
    /// <summary>
    /// One home per object that has colliders but no governing rigid body; _statics holds the same
    /// homes as a list, and both must change together.
    /// </summary>
    private readonly Dictionary<GameObject, PhysicsHome> _staticHomes = new();
    private readonly List<PhysicsHome> _statics = new();
    /// <summary>
    /// Keyed by Jitter shape id. A triangle mesh has many ids that map to one collider.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<ConfigurableJoint> _joints = new();
    /// <summary>
    /// Holds pair keys built from home serials, not collider serials.
    /// </summary>
    private readonly HashSet<long> _jointIgnoredHomes = new();
    private bool _disposed;
    private bool _flushing;
    private int _filterVersion;
    /// <summary>
    /// Raised by FiltersChanged and compared with the applied value in DropFilteredContacts, so
    /// several changes between two checks cost one scan of the contacts.
    /// </summary>
    private int _localFilterVersion;
    private int _appliedLocalFilterVersion;
    /// <summary>
    /// Starts at -1 to stand for "nothing applied yet", so the constructor's ApplySolverSettings
    /// call does its work instead of returning as unchanged.
    /// </summary>
    private int _solverVersion = -1;

    static PhysicsWorld()
    {
        // The listener is shared by the whole process, so it is set once in the static
        // constructor. Levels other than error and warning are dropped.
        Jitter2.Logger.Listener = static (level, message) =>
        {
            if (level == Jitter2.Logger.LogLevel.Error)
                Debug.LogError("physics: " + message);
            else if (level == Jitter2.Logger.LogLevel.Warning)
                Debug.LogWarning("physics: " + message);
        };
    }

    private PhysicsWorld(Scene scene, Runtime runtime)
    {
        Scene = scene;
        Settings = PhysicsSettings.For(runtime);
        _filterVersion = Settings.FilterVersion;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = this,
            // A full manifold each step. With one point per step, a box sliding at 6 m/s rocked on a single
            // point and sank 17 cm into the ground in 0.8 s (old points drift away before the next step);
            // it costs about 50 us per step with 30 bodies awake.
            EnableAuxiliaryContactPoints = true,
        };
        World.DynamicTree.Filter = TreeFilter;
        // The filter already in place is handed to SurfaceFilter rather than discarded.
        World.NarrowPhaseFilter = new SurfaceFilter(this, World.NarrowPhaseFilter);
        ApplySolverSettings();
        Interlocked.Increment(ref _liveWorlds);
        // The hook object lives in the runtime's services, so its flag is shared by the worlds of
        // that runtime. The handlers are static, so the subscription does not keep a world alive.
        var hook = runtime.Services.Get<HierarchyHook>();
        if (!hook.Attached)
        {
            // Once per game: every world of the runtime re-homes what a reparent or scene move touched.
            hook.Attached = true;
            runtime.Services.ParentChanged += OnParentChanged;
            runtime.Services.SceneChanged += OnSceneChanged;
        }
    }

    private sealed class HierarchyHook
    {
        public bool Attached;
    }

    /// <summary>
    /// A disposed world left on the scene counts as absent and is replaced, so the result can
    /// accept work.
    /// </summary>
    public static PhysicsWorld For(Scene scene)
    {
        if (scene.Physics is PhysicsWorld w && !w._disposed)
            return w;
        w = new PhysicsWorld(scene, Runtime.Require());
        scene.Physics = w;
        return w;
    }

    /// <summary>
    /// Unlike For, this creates nothing: the result is null when the scene has no world or a
    /// disposed one.
    /// </summary>
    public static PhysicsWorld? Existing(Scene scene) => scene.Physics as PhysicsWorld is { _disposed: false } w ? w : null;

    public bool IsDisposed => _disposed;

    public int BodyCount => _bodies.Count;

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set before the colliders are requeued, because Enqueue tests it to choose a new world
        // over this one.
        _disposed = true;
        Interlocked.Decrement(ref _liveWorlds);
        // Works on a copy with the Pending flags cleared first, so that survivors can be queued
        // again elsewhere as fresh entries.
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var c in pending)
            c.Pending = false;
        foreach (var c in pending)
        {
            // Objects that moved to a scene that lives on (kept across loads) register there.
            if (c.World == this && c.WantsRegistration && c.gameObject.Scene.Physics != this && c.gameObject.Scene.isLoaded)
            {
                // Whatever it had here goes with this world.
                c.Home = null;
                c.Solid = null;
                c.Proxy = null;
                c.BaseShape = null;
                c.TriggerPairs?.Clear();
                c.World = null;
                Enqueue(c);
            }
        }
        World.Dispose();
    }

    // ---- queueing ----

    /// <summary>Queues a collider for (re)registration in the world of its scene, or where it is now.</summary>
    internal static void Enqueue(Collider c)
    {
        // A collider stays with its live world even if its object has changed scene, because that
        // world must first let go of its shapes; Process does the handover. A disabled collider is
        // queued too if it has a live world, so that it gets detached. Without one there is
        // nothing to undo and it is dropped.
        var w = c.World;
        if (w is null || w._disposed)
        {
            if (!c.WantsRegistration)
                return;
            w = For(c.gameObject.Scene);
        }
        w.EnqueueHere(c);
    }

    private void EnqueueHere(Collider c)
    {
        // Several changes to one collider before a flush leave a single entry.
        if (c.Pending && c.World == this)
            return;
        c.World = this;
        c.Pending = true;
        _pending.Add(c);
    }

    internal void FiltersChanged() => _localFilterVersion++;

    /// <summary>Applies queued structural changes now.</summary>
    public void Flush()
    {
        // The _flushing test makes nested calls return at once, for example when work done inside
        // the loop reaches RemoveBody or RecomputeMassNow.
        if (_disposed || _flushing || (_pending.Count == 0 && _massDirty.Count == 0))
            return;
        _flushing = true;
        try
        {
            // Processing may queue more colliders (a body claiming its subtree); they are handled in the same pass.
            for (var i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                // The collider was queued in another world after this entry was made, so its
                // Pending flag now belongs to that world and must not be cleared here.
                if (c.World != this)
                    continue;
                // Cleared before Process, so that a change made during processing can queue the
                // collider again.
                c.Pending = false;
                Process(c);
            }
            _pending.Clear();
            // Runs after the whole collider queue, so a body that gained five colliders is
            // computed once, with all five in place.
            for (var i = 0; i < _massDirty.Count; i++)
                RecomputeMass(_massDirty[i]);
            _massDirty.Clear();
        }
        finally
        {
            _flushing = false;
        }
    }

    private void Process(Collider c)
    {
        if (!c.WantsRegistration)
        {
            // Covers disabled or destroyed colliders; Detach does nothing if the collider never
            // got a home.
            Detach(c);
            return;
        }
        var scene = c.gameObject.Scene;
        if (scene.Physics != this)
        {
            // The object moved to another scene: hand the collider to that scene's world.
            Detach(c);
            var target = For(scene);
            c.Pending = false;
            target.EnqueueHere(c);
            return;
        }
        // With the same home and a clean shape there is nothing to rebuild, which makes requeueing
        // a whole subtree cheap.
        var home = FindHome(c);
        if (home == c.Home && !c.ShapeDirty)
            return;
        // Must come before Attach, which overwrites the Home, Solid and Proxy references that
        // Detach needs to find the old shapes.
        Detach(c);
        Attach(c, home);
    }

    private PhysicsHome FindHome(Collider c)
    {
        // The walk starts at the collider's own object and goes up, so the nearest running rigid
        // body with a home in this world wins. If none is found, the collider's own object becomes
        // a static home.
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { IsAlive: true, EnabledRunning: true, Home: { } h } && h.World == this)
                    return h;
            }
        }
        var go = c.gameObject;
        if (!_staticHomes.TryGetValue(go, out var home))
        {
            // The home starts without a Jitter body. EnsureBody adds one when a solid collider
            // arrives, so a static object with triggers alone has none.
            home = new PhysicsHome(this, go, null)
            {
                SyncedVersion = go.transform.Version,
                SyncedScale = go.transform.lossyScale,
            };
            _staticHomes.Add(go, home);
            _statics.Add(home);
        }
        return home;
    }

    // ---- attaching shapes ----

    private void Attach(Collider c, PhysicsHome home)
    {
        c.Home = home;
        c.Layer = c.gameObject.layer;
        c.ShapeDirty = false;
        home.Colliders.Add(c);
        MarkMoved(home);
        if (c.gameObject != home.Object)
            home.ChildColliders++;
        // Must precede shape building, which reads RelPosition and RelRotation.
        ComputeRelativePose(c, home);

        if (c is WheelCollider wheel)
        {
            if (home.Rb is null)
            {
                // The wheel stays in the home's collider list but not in the wheel lists. It is
                // attached properly once a rigid body above claims it.
                wheel.WarnNoBody();
                return;
            }
            (home.Wheels ??= new List<WheelCollider>()).Add(wheel);
            _wheels.Add(wheel);
            wheel.OnAttached();
            // A wheel adds no mass, but RecomputeMass also refreshes the sprung masses of the
            // home's wheels.
            MarkMassDirty(home);
            return;
        }

        // Shapes need positive sizes, so a mirrored scale of -2 builds as 2. The sign still counts
        // in the relative position.
        var scale = Vector3.Abs(c.transform.lossyScale);
        c.BuiltScale = scale;
        var triangles = c.IsTriangleMesh;
        if (triangles && (c.isTrigger || home.Rb is not null) && c is MeshCollider mc)
        {
            mc.WarnHullFallback(c.isTrigger ? "cannot be a trigger" : "cannot move with a rigid body");
            triangles = false;
        }

        if (c.isTrigger)
        {
            var shape = BuildConvex(c, home);
            var proxy = new TriggerProxy(c, shape);
            home.GetFramePose(out var pos, out var ori);
            // Posed before entering the tree, so that it is inserted where it really is.
            proxy.SetPose(in pos, in ori);
            c.Proxy = proxy;
            TriggerTree.AddProxy(proxy, false);
            TriggerAdded();
            return;
        }

        EnsureBody(home);
        var body = home.Body!;
        var list = new List<RigidBodyShape>();
        if (triangles)
        {
            // Each entry of Indices becomes its own Jitter shape. A null mesh leaves the list
            // empty, and the collider is still recorded with zero solid shapes.
            var mesh = c.CreateTriangleMesh(scale);
            if (mesh is not null)
            {
                for (var i = 0; i < mesh.Indices.Length; i++)
                    list.Add(new OwnedTriangleShape(c, mesh, i));
            }
        }
        else
        {
            list.Add(BuildSolid(c, home));
        }
        if (list.Count > 0)
            body.AddShapes(list, MassInertiaUpdateMode.Preserve);
        foreach (var s in list)
            _shapeOwners[s.ShapeId] = c;
        c.Solid = list;
        home.SolidShapes += list.Count;
        if (home.Rb is not null)
            MarkMassDirty(home);
    }

    private static RigidBodyShape CreateBase(Collider c)
    {
        var scale = Vector3.Abs(c.transform.lossyScale);
        RigidBodyShape baseShape;
        try
        {
            // A shape that cannot be built is replaced by a small box with a warning, so one bad
            // collider does not abort the flush.
            baseShape = c.CreateShape(scale);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"{c.name} ({c.GetType().Name}): cannot build the shape ({e.Message}); using a small box");
            baseShape = new BoxShape(Collider.MinDimension);
        }
        return baseShape;
    }

    /// <summary>A collider's convex shape in its home's frame, wrapped in a transform.</summary>
    private static OwnedTransformedShape BuildConvex(Collider c, PhysicsHome home)
    {
        var baseShape = CreateBase(c);
        c.BaseShape = baseShape;
        // Shapes are placed relative to the body frame, whose origin is the centre of mass. With
        // RelPosition (0, 1, 0) and FrameOffset (0, 0.25, 0) the shape sits at (0, 0.75, 0).
        var translation = (c.RelPosition - home.FrameOffset).ToJ();
        return new OwnedTransformedShape(c, baseShape, translation, JitterConvert.ToMatrix(c.RelRotation));
    }

    /// <summary>As <see cref="BuildConvex"/>, but the bare primitive when the shape sits at the frame origin.</summary>
    private static RigidBodyShape BuildSolid(Collider c, PhysicsHome home)
    {
        var offset = c.RelPosition - home.FrameOffset;
        // The limit is on the squared length, so it allows an offset below 1e-6 units. Exact
        // comparison with Identity works for child colliders because ComputeRelativePose snaps
        // tiny rotations to it.
        if (c.RelRotation == Quaternion.Identity && offset.LengthSquared() < 1e-12f)
        {
            var baseShape = CreateBase(c);
            // Own gives null for a shape it has no owner-carrying form of; the transform wrapper
            // then carries the owner.
            if (OwnedShapes.Own(baseShape, c) is { } owned)
            {
                c.BaseShape = owned;
                return owned;
            }
            c.BaseShape = baseShape;
            return new OwnedTransformedShape(c, baseShape, offset.ToJ(), JMatrix.Identity);
        }
        return BuildConvex(c, home);
    }

    /// <summary>Moves a solid shape within its body frame, replacing a bare primitive when it leaves the origin.</summary>
    private void PlaceSolid(Collider c, PhysicsHome home)
    {
        // Triggers and wheels have no solid list and leave here.
        if (c.Solid is not { Count: 1 } s)
            return;
        var offset = c.RelPosition - home.FrameOffset;
        switch (s[0])
        {
            case OwnedTransformedShape ts:
                ts.Translation = offset.ToJ();
                ts.Transformation = JitterConvert.ToMatrix(c.RelRotation);
                break;
            default:
                if (c.RelRotation == Quaternion.Identity && offset.LengthSquared() < 1e-12f)
                    break;
                var body = home.Body!;
                var old = s[0];
                // The replacement has a new shape id, so the old id leaves the owner map and the
                // new one enters it. Otherwise contacts on the new shape would find no collider.
                _shapeOwners.Remove(old.ShapeId);
                body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
                var shape = BuildConvex(c, home);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _shapeOwners[shape.ShapeId] = c;
                // Written into the collider's own Solid list, so that a later Detach removes the
                // shape really on the body.
                s[0] = shape;
                break;
        }
    }

    /// <summary>Pose of the collider's shape frame relative to its home object's origin and rotation.</summary>
    private static void ComputeRelativePose(Collider c, PhysicsHome home)
    {
        var ct = c.transform;
        c.SyncedVersion = ct.Version;
        if (c.gameObject == home.Object)
        {
            // On the home object itself both share one rotation, so scaling the centre is enough.
            c.RelPosition = c.ShapeCenter * ct.lossyScale;
            c.RelRotation = c.ShapeAxis;
            return;
        }
        var ht = home.Transform;
        var inv = Quaternion.Inverse(ht.rotation);
        // Takes the world offset from the home and undoes the home's rotation. If the home is at
        // (2, 0, 0) with its X axis along world -Z, a centre at (2, 0, -3) becomes (3, 0, 0).
        c.RelPosition = Vector3.Transform(ct.TransformPoint(c.ShapeCenter) - ht.position, inv);
        var rel = Quaternion.Normalize(inv * ct.rotation * c.ShapeAxis);
        c.RelRotation = IsNearlyIdentity(rel) ? Quaternion.Identity : rel;
    }

    /// <summary>
    /// Takes the absolute value of W because q and -q are the same rotation. The tolerance admits
    /// about one float step below 1, a turn of roughly 0.04 degrees.
    /// </summary>
    private static bool IsNearlyIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;

    private void EnsureBody(PhysicsHome home)
    {
        // Homes with a rigid body got theirs in AddBody, so a body made here is a static one.
        if (home.Body is not null)
            return;
        var b = World.CreateRigidBody();
        b.Tag = home;
        b.Friction = DefaultFriction;
        b.Restitution = 0f;
        var t = home.Transform;
        b.Position = t.position.ToJ();
        b.Orientation = t.rotation.ToJ();
        b.MotionType = MotionType.Static;
        home.Body = b;
        home.SyncedVersion = t.Version;
        home.SyncedScale = t.lossyScale;
    }

    /// <summary>
    /// Reverses Attach step by step and may be called on a collider that has no home. A new kind of
    /// registration in Attach needs its counterpart here.
    /// </summary>
    private void Detach(Collider c)
    {
        var home = c.Home;
        if (home is null)
            return;
        if (home.World != this)
        {
            // The collider is leaving another world (its object changed scene): that world lets it go.
            if (!home.World._disposed)
                home.World.Detach(c);
            else
                c.Home = null;
            return;
        }
        c.Home = null;
        home.Colliders.Remove(c);
        ForgetTriggerPairs(c);
        if (c.gameObject != home.Object)
            home.ChildColliders--;
        if (c.Proxy is { } proxy)
        {
            TriggerTree.RemoveProxy(proxy);
            TriggerRemoved();
            c.Proxy = null;
        }
        if (c.Solid is { } shapes)
        {
            foreach (var s in shapes)
                _shapeOwners.Remove(s.ShapeId);
            if (home.Body is { IsValid: true } body && shapes.Count > 0)
                body.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
            home.SolidShapes -= shapes.Count;
            c.Solid = null;
        }
        if (c is WheelCollider wheel && home.Wheels is not null && home.Wheels.Remove(wheel))
        {
            _wheels.Remove(wheel);
            wheel.OnDetached();
        }
        c.BaseShape = null;

        // A rigid body keeps its Jitter body even with no colliders left; the cleanup below is for
        // static homes.
        if (home.Rb is not null)
        {
            MarkMassDirty(home);
            return;
        }
        // Triggers may still use this home, so the body goes with the last solid shape and the
        // home itself with the last collider.
        if (home.SolidShapes == 0 && home.Body is { } sb)
        {
            if (sb.IsValid)
                World.Remove(sb);
            home.Body = null;
        }
        if (home.Colliders.Count == 0)
        {
            _staticHomes.Remove(home.Object);
            _statics.Remove(home);
        }
    }

    // ---- rigid bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Home is not null)
            return;
        var go = rb.gameObject;
        var home = new PhysicsHome(this, go, rb) { Depth = DepthOf(go.transform) };
        rb.Home = home;
        var b = World.CreateRigidBody();
        b.Tag = home;
        b.Friction = DefaultFriction;
        b.Restitution = 0f;
        var t = go.transform;
        b.Position = t.position.ToJ();
        b.Orientation = t.rotation.ToJ();
        home.Body = b;
        home.SyncedVersion = t.Version;
        home.SyncedScale = t.lossyScale;
        // Until the colliders are in, the inertia of a 1 m ball of the body's mass.
        var k = 0.1f * rb.mass;
        // A solid ball has inertia 2/5 m r², which is 0.1 m for r = 0.5. A mass of 10 gives 1 on
        // each axis.
        var provisional = new JSymmetricMatrix(k, 0f, 0f, k, 0f, k);
        b.SetMassInertia(in provisional, rb.mass, false);
        rb.ConfigureBody(b);
        InsertOrdered(home);
        // Queues colliders that may so far sit in static homes or under an outer body. When they
        // are processed, FindHome meets this body first.
        ClaimSubtree(go.transform, true);
        MarkMassDirty(home);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var home = rb.Home;
        if (home is null)
            return;
        // Settles queued work first, so that home.Colliders is complete before it is taken apart.
        Flush();
        foreach (var c in home.Colliders.ToArray())
        {
            Detach(c);
            // Processed in a later flush, when rb.Home is null, so FindHome passes over this body
            // to an outer one or a static home.
            if (c.WantsRegistration)
                Enqueue(c);
        }
        if (home.Body is { } b)
        {
            // Reads the Jitter body, so it must run before the body is removed from the world.
            rb.StoreState(b);
            if (b.IsValid)
                World.Remove(b);
        }
        home.Body = null;
        _bodies.Remove(home);
        _nestingDirty = true;
        // The Detach calls above marked this home for a mass update, which would now concern a
        // body that is gone.
        _massDirty.Remove(home);
        rb.Home = null;
    }

    /// <summary>Queues the running colliders of a subtree, stopping at nested rigid bodies (they keep theirs).</summary>
    private void ClaimSubtree(Transform t, bool isRoot)
    {
        var comps = t.gameObject.Components;
        if (!isRoot)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { EnabledRunning: true })
                    return;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { EnabledRunning: true } c)
                Enqueue(c);
        }
        for (var i = 0; i < t.childCount; i++)
            ClaimSubtree(t.GetChild(i), false);
    }

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent)
            d++;
        return d;
    }

    /// <summary>Keeps bodies ordered by depth then id, so parents are written back before nested bodies.</summary>
    private void InsertOrdered(PhysicsHome home)
    {
        _nestingDirty = true;
        // Searches from the end. With depths 0, 0, 2 in the list, a home of depth 1 goes in at
        // index 2.
        var i = _bodies.Count;
        while (i > 0 && Compare(_bodies[i - 1], home) > 0)
            i--;
        _bodies.Insert(i, home);

        static int Compare(PhysicsHome a, PhysicsHome b) =>
            a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);
    }

    private void MarkMassDirty(PhysicsHome home)
    {
        if (home.Rb is null || home.MassDirty)
            return;
        home.MassDirty = true;
        _massDirty.Add(home);
    }

    internal void RecomputeMassNow(PhysicsHome home)
    {
        Flush();
        // Runs even if the flush has just handled this home, so the values are current in either
        // case.
        RecomputeMass(home);
    }

    /// <summary>
    /// Mass properties from the solid colliders at unit density, scaled to the body's mass; the centre of
    /// mass becomes the body frame origin, so every shape is shifted by it.
    /// </summary>
    private void RecomputeMass(PhysicsHome home)
    {
        home.MassDirty = false;
        var rb = home.Rb;
        var body = home.Body;
        if (rb is null || body is null || !body.IsValid)
            return;
        float total = 0f;
        var weighted = Vector3.Zero;
        var inertiaAtOrigin = default(Sym3);
        foreach (var c in home.Colliders)
        {
            // Triggers and wheels have no solid shapes and add no mass.
            if (c.Solid is null || c.BaseShape is null)
                continue;
            c.BaseShape.CalculateMassInertia(out var i0, out var com0, out var m0);
            // Written as a negated comparison so that NaN is rejected along with zero and negative
            // mass.
            if (!(m0 > 0f) || !float.IsFinite(m0))
                continue;
            var r = c.RelRotation;
            var comShape = Vector3.Transform(com0.ToN(), r);
            var comHome = c.RelPosition + comShape;
            // Parallel axis theorem: the inertia is turned into home axes and moved from the
            // shape's origin to its centre of mass by subtracting a point mass. The next line
            // moves it on to the home's origin, where the tensors of different colliders can be
            // added.
            var aboutCom = Sym3.FromJ(i0).Rotated(r) + Sym3.PointMass(-m0, comShape);
            inertiaAtOrigin += aboutCom + Sym3.PointMass(m0, comHome);
            total += m0;
            weighted += comHome * m0;
        }
        var mass = rb.mass;
        Vector3 autoCom;
        Sym3 inertia;
        if (total > 0f)
        {
            // Masses 1 at x = 0 and 3 at x = 4 give 12 / 4, a centre at x = 3. The summed inertia
            // is moved to that centre and scaled: a body mass of 8 over a total of 4 doubles it.
            autoCom = weighted / total;
            inertia = (inertiaAtOrigin + Sym3.PointMass(-total, autoCom)) * (mass / total);
        }
        else
        {
            autoCom = Vector3.Zero;
            // No solid shape: the inertia of a 1 m ball of the body's mass.
            var k = 0.4f * mass * 0.25f;
            inertia = Sym3.Diagonal(k, k, k);
        }
        var com = autoCom;
        if (rb.HasCustomCenterOfMass)
        {
            com = rb.CustomFrameOffset;
            // Turning about a point away from the natural centre needs more inertia: mass 4 moved
            // by 0.5 adds 4 × 0.25 = 1 about the axes perpendicular to the shift.
            inertia += Sym3.PointMass(mass, com - autoCom);
        }
        if (!inertia.IsUsable)
        {
            var k = 0.4f * mass * 0.25f;
            inertia = Sym3.Diagonal(k, k, k);
        }
        // Must be stored before the shapes are placed, since PlaceSolid and BuildConvex subtract
        // it.
        home.FrameOffset = com;
        foreach (var c in home.Colliders.ToArray())
        {
            PlaceSolid(c, home);
            if (c.Proxy is { } p)
                p.Shape.Translation = (c.RelPosition - com).ToJ();
        }
        var j = inertia.ToJ();
        body.SetMassInertia(in j, mass, false);
        // The body frame moved with the centre of mass: place it from the transform (which is current).
        var t = home.Transform;
        var rot = t.rotation;
        // The body's position is its centre of mass, not the object's origin. An unrotated object
        // at (0, 2, 0) with its centre at (0, 0.5, 0) puts the body at (0, 2.5, 0).
        body.Position = (t.position + Vector3.Transform(com, rot)).ToJ();
        body.Orientation = rot.ToJ();
        home.SyncedVersion = t.Version;
        UpdateTriggerPoses(home);
        MarkMoved(home);
        if (home.Wheels is not null)
            WheelCollider.ComputeSprungMasses(home);
    }

    private void UpdateTriggerPoses(PhysicsHome home)
    {
        home.GetFramePose(out var pos, out var ori);
        foreach (var c in home.Colliders)
        {
            if (c.Proxy is { } p)
            {
                p.SetPose(in pos, in ori);
                // The tree has to be told of the new pose, or queries would search the old bounds.
                TriggerTree.Update(p);
            }
        }
    }

    // ---- hierarchy and scene changes ----

    private static void OnParentChanged(Transform t)
    {
        if (Volatile.Read(ref _liveWorlds) == 0)
            return;
        Requeue(t);
    }

    private static void OnSceneChanged(GameObject go)
    {
        if (Volatile.Read(ref _liveWorlds) == 0)
            return;
        Requeue(go.transform);
    }

    /// <summary>Re-homes everything physical in a subtree after a reparent or a scene move.</summary>
    private static void Requeue(Transform t)
    {
        // The recursion also reaches nested bodies, so each one below the moved object gets its
        // depth recomputed.
        var comps = t.gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider { EnabledRunning: true } c:
                    Enqueue(c);
                    break;
                case Rigidbody { Home: { } h } rb:
                    h.World.BodyMoved(rb, h);
                    break;
            }
        }
        for (var i = 0; i < t.childCount; i++)
            Requeue(t.GetChild(i));
    }

    private void BodyMoved(Rigidbody rb, PhysicsHome home)
    {
        if (rb.gameObject.Scene.Physics != this)
        {
            // Carry the body (and its velocity) to the world of its new scene.
            RemoveBody(rb);
            if (rb.EnabledRunning)
                For(rb.gameObject.Scene).AddBody(rb);
            return;
        }
        home.Depth = DepthOf(home.Transform);
        // Taken out and reinserted because the new depth may break the list's order.
        _bodies.Remove(home);
        InsertOrdered(home);
    }

    // ---- filtering ----

    /// <summary>Rejects pairs of shapes on one body and pairs of two static homes before they reach the pair list.</summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba == bb)
                return false;
            if (ba?.Tag is PhysicsHome { Rb: null } && bb?.Tag is PhysicsHome { Rb: null })
                return false;
        }
        return true;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies without an owning collider are not restricted here.
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            return true;
        return AllowContact(sa.Owner, sb.Owner);
    }

    /// <summary>Whether two solid colliders may touch: layers, ignored pairs, joints and disabled detection.</summary>
    internal bool AllowContact(Collider a, Collider b)
    {
        if (!AllowPair(a, b))
            return false;
        var ha = a.Home;
        var hb = b.Home;
        // A collider between homes touches nothing.
        if (ha is null || hb is null)
            return false;
        if (ha.Rb is { detectCollisions: false } || hb.Rb is { detectCollisions: false })
            return false;
        // The two counters spare the hash lookup for the many homes that no joint affects; both
        // must be nonzero for the pair to be listed.
        if (ha.JointIgnores != 0 && hb.JointIgnores != 0 && _jointIgnoredHomes.Contains(PhysicsSettings.PairKey(ha.Serial, hb.Serial)))
            return false;
        return true;
    }

    /// <summary>Layer matrix and explicitly ignored collider pairs (these apply to triggers too).</summary>
    internal bool AllowPair(Collider a, Collider b)
    {
        if (!Settings.LayersCollide(a.Layer, b.Layer))
            return false;
        if ((a.IgnoreCount | b.IgnoreCount) != 0 && Settings.IgnoredPairs.Contains(PhysicsSettings.PairKey(a.Serial, b.Serial)))
            return false;
        return true;
    }

    internal void IgnoreHomes(PhysicsHome a, PhysicsHome b, bool ignore)
    {
        var key = PhysicsSettings.PairKey(a.Serial, b.Serial);
        // Add and Remove return true on a real change alone, so repeating a call does not shift
        // the counters or trigger another contact scan.
        if (ignore ? _jointIgnoredHomes.Add(key) : _jointIgnoredHomes.Remove(key))
        {
            var d = ignore ? 1 : -1;
            a.JointIgnores += d;
            b.JointIgnores += d;
            FiltersChanged();
        }
    }

    /// <summary>After a filter change, drops the contacts of pairs that may no longer touch.</summary>
    private void DropFilteredContacts()
    {
        if (_filterVersion == Settings.FilterVersion && _appliedLocalFilterVersion == _localFilterVersion)
            return;
        _filterVersion = Settings.FilterVersion;
        _appliedLocalFilterVersion = _localFilterVersion;
        // Keys are gathered first because removing arbiters while walking the contact data would
        // disturb the walk.
        var drop = new List<ArbiterKey>();
        foreach (ref var cd in World.RawData.Contacts)
        {
            if (_shapeOwners.TryGetValue(cd.Key.Key1, out var a) && _shapeOwners.TryGetValue(cd.Key.Key2, out var b) && !AllowContact(a, b))
                drop.Add(cd.Key);
        }
        foreach (var key in drop)
        {
            if (World.GetArbiter(key.Key1, key.Key2, out var arbiter))
            {
                // Both bodies are woken, so that one asleep on a floor it may no longer touch
                // starts to fall.
                arbiter.Body1.SetActivationState(true);
                arbiter.Body2.SetActivationState(true);
                World.Remove(arbiter);
            }
        }
    }

    private void ApplySolverSettings()
    {
        if (_solverVersion == Settings.SolverVersion)
            return;
        _solverVersion = Settings.SolverVersion;
        World.Gravity = Settings.Gravity.ToJ();
        // Out-of-range settings are clamped: zero solver iterations become 1 and negative relax
        // iterations become 0.
        World.SolverIterations = (Math.Max(1, Settings.SolverIterations), Math.Max(0, Settings.RelaxIterations));
        World.SubstepCount = Math.Max(1, Settings.Substeps);
        // Wakes the bodies so that sleeping ones respond to changed gravity.
        foreach (var h in _bodies)
            h.Body?.SetActivationState(true);
    }

    /// <summary>
    /// On a false result the collider is null despite its non-nullable type, so check the result
    /// first.
    /// </summary>
    internal bool TryGetOwner(ulong shapeId, out Collider collider) => _shapeOwners.TryGetValue(shapeId, out collider!);
}
