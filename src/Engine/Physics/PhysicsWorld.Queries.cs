/*
 * Answers ray, overlap and sphere queries against World.DynamicTree and, where the caller asks for
 * triggers, TriggerTree. The public queries do not sync anything themselves, so PrepareQuery must
 * run first if queued changes or moved transforms are to be seen. Each query writes its layer mask
 * and excluded home to fields that QueryAccepts reads, and some share one scratch list, so queries
 * on one world must run one after another. OwnerOf turns the proxy that was hit back into the
 * collider that is reported.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    private int _queryMask;
    private PhysicsHome? _queryExclude;
    /// <summary>
    /// The filter delegates are made on first use and kept, so later queries allocate none.
    /// </summary>
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private readonly List<IDynamicTreeProxy> _queryHits = new();

    /// <summary>Prepares the world for a query from game code (applies queued changes, optionally moved transforms).</summary>
    internal void PrepareQuery()
    {
        // Without auto sync only queued changes are applied, and a transform moved by a script
        // stays unseen by queries until the next sync or step.
        if (Settings.AutoSyncTransforms)
            SyncTransforms();
        else
            Flush();
    }

    private bool QueryAccepts(IDynamicTreeProxy proxy)
    {
        Collider c;
        if (proxy is IColliderShape s)
            c = s.Owner;
        else if (proxy is TriggerProxy p)
            c = p.Owner;
        else
            return false;
        // Bit n of the mask stands for layer n: a mask of 9 (1 + 8) accepts layers 0 and 3. A null
        // exclusion excludes nothing.
        return (_queryMask & (1 << c.Layer)) != 0 && (_queryExclude is null || c.Home != _queryExclude);
    }

    private static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        IColliderShape s => s.Owner,
        TriggerProxy p => p.Owner,
        _ => null,
    };

    /// <summary>Nearest hit along a ray (unit <paramref name="direction"/>), closer than <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers,
        PhysicsHome? exclude, out RaycastHit hit)
    {
        hit = default;
        _queryMask = mask;
        _queryExclude = exclude;
        _rayPre ??= QueryAccepts;
        // A ray starting inside a shape does not report that shape.
        _rayPost ??= static r => r.Lambda > 0f;
        var o = origin.ToJ();
        var d = direction.ToJ();
        // Starts as the length of the ray and shrinks to the nearest hit, so the trigger search
        // below goes no further than the solid hit.
        var best = maxDistance;
        IDynamicTreeProxy? bestProxy = null;
        var bestNormal = JVector.Zero;
        if (World.DynamicTree.RayCast(o, d, best, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
        {
            best = lambda;
            bestProxy = proxy;
            bestNormal = normal;
        }
        // The strict comparison lets a solid win a tie: with a solid at 4 m, a trigger at 3.9 m
        // replaces it and one at exactly 4 m does not.
        if (hitTriggers && TriggerTree.Proxies.Count > 0 &&
            TriggerTree.RayCast(o, d, best, _rayPre, _rayPost, out proxy, out normal, out lambda) && lambda < best)
        {
            best = lambda;
            bestProxy = proxy;
            bestNormal = normal;
        }
        // Cleared so that the world does not hold on to the caller's home after the query.
        _queryExclude = null;
        // With no hit the proxy is still null, so this returns false and leaves the hit at its
        // default.
        if (OwnerOf(bestProxy) is not { } owner)
            return false;
        hit = new RaycastHit
        {
            collider = owner,
            distance = best,
            normal = bestNormal.ToN(),
            point = origin + direction * best,
        };
        return true;
    }

    /// <summary>Adds every collider the ray meets (nearest hit per collider) to <paramref name="into"/>.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, List<RaycastHit> into)
    {
        _queryMask = mask;
        _queryExclude = null;
        var o = origin.ToJ();
        var d = direction.ToJ();
        _queryHits.Clear();
        // This only gathers candidates and knows nothing of maxDistance, so each one is cast
        // against exactly and checked for range below.
        World.DynamicTree.Query(_queryHits, in o, in d);
        if (hitTriggers)
            TriggerTree.Query(_queryHits, in o, in d);
        foreach (var proxy in _queryHits)
        {
            if (!QueryAccepts(proxy) || OwnerOf(proxy) is not { } owner)
                continue;
            bool hitIt;
            JVector n;
            float lambda;
            if (proxy is RigidBodyShape s)
                hitIt = s.RayCast(in o, in d, out n, out lambda);
            else
                hitIt = ((TriggerProxy)proxy).RayCast(in o, in d, out n, out lambda);
            // Drops shapes the ray starts inside, as Raycast does; written as a negated test, it
            // also drops a NaN distance.
            if (!hitIt || !(lambda > 0f) || lambda > maxDistance)
                continue;
            // A collider can own several shapes, so its earlier entry is looked up and only a
            // nearer hit replaces it: hits at 5 m and then 3 m leave one entry at 3 m. Entries the
            // caller left in the list take part too, and the result is not sorted by distance.
            var existing = -1;
            for (var i = 0; i < into.Count; i++)
            {
                if (into[i].collider == owner)
                {
                    existing = i;
                    break;
                }
            }
            var h = new RaycastHit { collider = owner, distance = lambda, normal = n.ToN(), point = origin + direction * lambda };
            if (existing < 0)
                into.Add(h);
            else if (into[existing].distance > lambda)
                into[existing] = h;
        }
    }

    /// <summary>Adds every collider overlapping a convex query shape (world pose) to <paramref name="into"/> (no duplicates).</summary>
    public void Overlap<T>(in T shape, Vector3 position, Quaternion orientation, in JBoundingBox box, int mask, bool hitTriggers,
        List<Collider> into) where T : ISupportMappable
    {
        _queryMask = mask;
        _queryExclude = null;
        var pos = position.ToJ();
        var ori = orientation.ToJ();
        _queryHits.Clear();
        // Only proxies found through this box are tested exactly, so the box must enclose the
        // whole query shape in its world pose.
        World.DynamicTree.Query(_queryHits, in box);
        if (hitTriggers)
            TriggerTree.Query(_queryHits, in box);
        foreach (var proxy in _queryHits)
        {
            // Checking the list before the exact test spares that test for further shapes of a
            // collider already reported.
            if (!QueryAccepts(proxy) || OwnerOf(proxy) is not { } owner || into.Contains(owner))
                continue;
            bool overlaps;
            if (proxy is RigidBodyShape s)
            {
                // A solid shape takes its world pose from its body, so one without a body cannot
                // be tested.
                var body = s.RigidBody;
                if (body is null)
                    continue;
                var bp = body.Position;
                var bo = body.Orientation;
                overlaps = NarrowPhase.Overlap(in shape, in s, in ori, in bo, in pos, in bp);
            }
            else
            {
                // A trigger has no body to ask; its proxy carries the pose itself.
                var p = (TriggerProxy)proxy;
                RigidBodyShape ps = p.Shape;
                overlaps = NarrowPhase.Overlap(in shape, in ps, in ori, in p.Orientation, in pos, in p.Position);
            }
            if (overlaps)
                into.Add(owner);
        }
    }

    /// <summary>Nearest solid collider a sphere meets when swept along a unit direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        hit = default;
        _queryMask = mask;
        _queryExclude = null;
        _sweepPre ??= QueryAccepts;
        var o = origin.ToJ();
        var d = direction.ToJ();
        // Only the solid tree is swept, so triggers are never reported. No post filter is given,
        // so unlike Raycast nothing here drops a hit at distance zero.
        if (!World.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (OwnerOf(proxy) is not { } owner)
            return false;
        // Jitter's sweep normal points from the swept sphere towards the hit surface.
        hit = new RaycastHit { collider = owner, distance = lambda, normal = -normal.ToN(), point = pointB.ToN() };
        // When the sweep yields no normal, the hit is made to face back along the sweep, so the
        // caller still gets a usable direction.
        if (hit.normal == Vector3.Zero)
            hit.normal = -direction;
        return true;
    }
}
