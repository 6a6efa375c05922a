using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// Global physics settings and scene queries. Queries see the active scene and the persistent scene, with
/// poses as of the last fixed step (plus colliders added since); call <see cref="SyncTransforms"/> or set
/// <see cref="autoSyncTransforms"/> to include transforms moved by scripts in between. Distances in metres.
/// </summary>
public static class Physics
{
    /// <summary>The default mask of casts: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    // Scratch of the game querying on this thread: two games run their queries at once on two threads.
    [ThreadStatic]
    private static List<Collider>? s_overlapScratch;
    [ThreadStatic]
    private static List<RaycastHit>? s_hitScratch;

    private static List<Collider> OverlapScratch => s_overlapScratch ??= new();

    private static List<RaycastHit> HitScratch => s_hitScratch ??= new();

    // ---- settings ----

    /// <summary>Gravity acceleration, m/s² (default (0, −9.81, 0)).</summary>
    public static Vector3 gravity
    {
        get => PhysicsSettings.Current.Gravity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Debug.LogWarning($"Physics: ignored a non-finite gravity {value}");
                return;
            }
            var s = PhysicsSettings.Current;
            s.Gravity = value;
            s.SolverVersion++;
        }
    }

    /// <summary>Whether queries report triggers unless told otherwise (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSettings.Current.QueriesHitTriggers;
        set => PhysicsSettings.Current.QueriesHitTriggers = value;
    }

    /// <summary>When true, every query first applies transforms moved by scripts since the last step.</summary>
    public static bool autoSyncTransforms
    {
        get => PhysicsSettings.Current.AutoSyncTransforms;
        set => PhysicsSettings.Current.AutoSyncTransforms = value;
    }

    /// <summary>Bodies whose centre of mass falls below this height (m) are reported once and parked.</summary>
    public static float worldFloorY
    {
        get => PhysicsSettings.Current.WorldFloorY;
        set
        {
            if (float.IsFinite(value))
                PhysicsSettings.Current.WorldFloorY = value;
        }
    }

    /// <summary>Constraint solver iterations per step (default 6); more makes stacks and joints stiffer.</summary>
    public static int defaultSolverIterations
    {
        get => PhysicsSettings.Current.SolverIterations;
        set
        {
            var s = PhysicsSettings.Current;
            s.SolverIterations = Math.Clamp(value, 1, 64);
            s.SolverVersion++;
        }
    }

    /// <summary>Solver substeps per fixed step (default 1); 2 halves joint drift at about 1.5x the cost.</summary>
    public static int substeps
    {
        get => PhysicsSettings.Current.Substeps;
        set
        {
            var s = PhysicsSettings.Current;
            s.Substeps = Math.Clamp(value, 1, 8);
            s.SolverVersion++;
        }
    }

    /// <summary>
    /// Step on worker threads (default false). Results are bit-identical either way (the solver runs in its
    /// deterministic mode). Threads cut the solve of a 30-body scene by a third to a half, but take cores the
    /// renderer and the game may need, so the default is one thread.
    /// </summary>
    public static bool multiThreaded
    {
        get => PhysicsSettings.Current.MultiThreaded;
        set => PhysicsSettings.Current.MultiThreaded = value;
    }

    // ---- collision filtering ----

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> ignore each other (or not).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Debug.LogWarning($"Physics: layers {layer1} and {layer2} must lie in 0..31");
            return;
        }
        var s = PhysicsSettings.Current;
        if (ignore)
        {
            s.LayerCollisions[layer1] &= ~(1 << layer2);
            s.LayerCollisions[layer2] &= ~(1 << layer1);
        }
        else
        {
            s.LayerCollisions[layer1] |= 1 << layer2;
            s.LayerCollisions[layer2] |= 1 << layer1;
        }
        s.FilterVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && !PhysicsSettings.Current.LayersCollide(layer1, layer2);

    /// <summary>Makes two colliders ignore each other (contacts and trigger reports), or collide again.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        if (collider1 == collider2)
            return;
        var s = PhysicsSettings.Current;
        var key = PhysicsSettings.PairKey(collider1.Serial, collider2.Serial);
        if (ignore ? s.IgnoredPairs.Add(key) : s.IgnoredPairs.Remove(key))
        {
            var d = ignore ? 1 : -1;
            collider1.IgnoreCount += d;
            collider2.IgnoreCount += d;
            s.FilterVersion++;
        }
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        PhysicsSettings.Current.IgnoredPairs.Contains(PhysicsSettings.PairKey(collider1.Serial, collider2.Serial));

    /// <summary>Applies transforms moved by scripts since the last step to the physics worlds now.</summary>
    public static void SyncTransforms()
    {
        Worlds(out var a, out var b);
        a?.SyncTransforms();
        b?.SyncTransforms();
    }

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Nearest collider along a ray; rays starting inside a collider do not report it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, null);

    /// <summary>
    /// As the plain ray cast, but every collider of <paramref name="ignoreBody"/> is passed through (a wheel or
    /// a sensor looking past the machine it belongs to).
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance,
        int layerMask, QueryTriggerInteraction queryTriggerInteraction, Rigidbody? ignoreBody)
    {
        hitInfo = default;
        if (!PrepareRay(origin, ref direction, maxDistance))
            return false;
        var triggers = HitsTriggers(queryTriggerInteraction);
        Worlds(out var a, out var b);
        // Read after the worlds took in queued changes, so a body added this frame is known.
        var exclude = ignoreBody?.Home;
        var found = false;
        if (a is not null && a.Raycast(origin, direction, maxDistance, layerMask, triggers, exclude, out var ha))
        {
            hitInfo = ha;
            found = true;
        }
        if (b is not null && b.Raycast(origin, direction, found ? hitInfo.distance : maxDistance, layerMask, triggers, exclude, out var hb) &&
            (!found || hb.distance < hitInfo.distance))
        {
            hitInfo = hb;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along a ray (one hit each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!PrepareRay(origin, ref direction, maxDistance))
            return Array.Empty<RaycastHit>();
        var triggers = HitsTriggers(queryTriggerInteraction);
        HitScratch.Clear();
        Worlds(out var a, out var b);
        a?.RaycastAll(origin, direction, maxDistance, layerMask, triggers, HitScratch);
        b?.RaycastAll(origin, direction, maxDistance, layerMask, triggers, HitScratch);
        HitScratch.Sort(static (x, y) => x.distance != y.distance
            ? x.distance.CompareTo(y.distance)
            : x.collider!.Serial.CompareTo(y.collider!.Serial));
        var result = HitScratch.ToArray();
        HitScratch.Clear();
        return result;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        var length = d.Length();
        hitInfo = default;
        if (!(length > 0f))
            return false;
        return Raycast(start, d / length, out hitInfo, length, layerMask, queryTriggerInteraction);
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> along a ray; solid colliders only (triggers are not swept).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !PrepareRay(origin, ref direction, maxDistance))
            return false;
        Worlds(out var a, out var b);
        var found = false;
        if (a is not null && a.SphereCast(origin, radius, direction, maxDistance, layerMask, out var ha))
        {
            hitInfo = ha;
            found = true;
        }
        if (b is not null && b.SphereCast(origin, radius, direction, found ? hitInfo.distance : maxDistance, layerMask, out var hb) &&
            (!found || hb.distance < hitInfo.distance))
        {
            hitInfo = hb;
            found = true;
        }
        return found;
    }

    // ---- overlaps ----

    /// <summary>Colliders overlapping a sphere, in a stable order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction);
        return TakeScratch();
    }

    /// <summary>As <see cref="OverlapSphere"/> into a caller's array; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction);
        return CopyScratch(results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, queryTriggerInteraction);
        var any = OverlapScratch.Count > 0;
        OverlapScratch.Clear();
        return any;
    }

    /// <summary>Colliders overlapping a box of half-size <paramref name="halfExtents"/>, in a stable order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return TakeScratch();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return CopyScratch(results);
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        var any = OverlapScratch.Count > 0;
        OverlapScratch.Clear();
        return any;
    }

    private static void CollectSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction qti)
    {
        OverlapScratch.Clear();
        if (!JitterConvert.IsFinite(position) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            Debug.LogWarning($"Physics: ignored an overlap sphere at {position} of radius {radius}");
            return;
        }
        var r = MathF.Max(radius, 1e-4f);
        var sphere = SupportPrimitives.CreateSphere(r);
        var box = new JBoundingBox((position - new Vector3(r)).ToJ(), (position + new Vector3(r)).ToJ());
        RunOverlap(in sphere, position, Quaternion.Identity, in box, layerMask, HitsTriggers(qti));
    }

    private static void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction qti)
    {
        OverlapScratch.Clear();
        if (!JitterConvert.IsFinite(center) || !JitterConvert.IsFinite(halfExtents) || !JitterConvert.IsFinite(orientation))
        {
            Debug.LogWarning($"Physics: ignored an overlap box at {center} of half size {halfExtents}");
            return;
        }
        var he = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        orientation = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        var prim = SupportPrimitives.CreateBox(he.ToJ());
        // World extents of the rotated box: |R| applied to the half sizes.
        var x = Vector3.Abs(Vector3.Transform(Vector3.UnitX * he.X, orientation));
        var y = Vector3.Abs(Vector3.Transform(Vector3.UnitY * he.Y, orientation));
        var z = Vector3.Abs(Vector3.Transform(Vector3.UnitZ * he.Z, orientation));
        var ext = x + y + z;
        var box = new JBoundingBox((center - ext).ToJ(), (center + ext).ToJ());
        RunOverlap(in prim, center, orientation, in box, layerMask, HitsTriggers(qti));
    }

    private static void RunOverlap<T>(in T shape, Vector3 position, Quaternion orientation, in JBoundingBox box, int mask, bool triggers)
        where T : ISupportMappable
    {
        Worlds(out var a, out var b);
        a?.Overlap(in shape, position, orientation, in box, mask, triggers, OverlapScratch);
        b?.Overlap(in shape, position, orientation, in box, mask, triggers, OverlapScratch);
        OverlapScratch.Sort(static (x, y) => x.Serial.CompareTo(y.Serial));
    }

    private static Collider[] TakeScratch()
    {
        var result = OverlapScratch.ToArray();
        OverlapScratch.Clear();
        return result;
    }

    private static int CopyScratch(Collider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var n = Math.Min(results.Length, OverlapScratch.Count);
        for (var i = 0; i < n; i++)
            results[i] = OverlapScratch[i];
        OverlapScratch.Clear();
        return n;
    }

    // ---- helpers ----

    private static bool HitsTriggers(QueryTriggerInteraction qti) => qti switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => PhysicsSettings.Current.QueriesHitTriggers,
    };

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Debug.LogWarning($"Physics: ignored a ray from {origin} along {direction}");
            return false;
        }
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f))
            return false;
        direction /= len;
        return true;
    }

    private static void Worlds(out PhysicsWorld? active, out PhysicsWorld? persistent)
    {
        var scenes = Runtime.Require().Scenes;
        active = PhysicsWorld.Existing(scenes.ActiveScene);
        persistent = PhysicsWorld.Existing(scenes.PersistentScene);
        active?.PrepareQuery();
        persistent?.PrepareQuery();
    }
}
