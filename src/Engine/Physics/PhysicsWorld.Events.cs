/*
 * Turns what touches in a physics step into Enter, Stay and Exit callbacks on behaviours. Moved
 * homes and colliders that left are noted first; UpdateTriggerPairs then re-tests overlaps, and
 * UpdateCollisionPairs reads the solver's contacts. Both keep long-lived pairs, stamp the ones
 * confirmed in the current pass, and queue events for pairs that began, last or ended.
 * DeliverEvents must run after them: it sends the queue and then returns ended trigger pairs to
 * their pool. The hit and receiver lists are shared scratch, cleared before each use.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    private enum Phase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// One queued callback, with either Trigger or Collision set and the other null. It refers to
    /// the live pair rather than a copy, so an ended pair must keep its colliders until delivery.
    /// </summary>
    private readonly struct PendingEvent
    {
        public PendingEvent(Phase phase, TriggerPair? trigger, CollisionPair? collision)
        {
            Phase = phase;
            Trigger = trigger;
            Collision = collision;
        }

        public readonly Phase Phase;
        public readonly TriggerPair? Trigger;
        public readonly CollisionPair? Collision;
    }

    /// <summary>
    /// Keyed by the serials of the two colliders, so two bodies can have several trigger pairs at
    /// once.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    /// <summary>
    /// Pairs whose Enter was queued, kept sorted by key: RemoveTriggerPair finds them by binary
    /// search, and Stay events go out in this order.
    /// </summary>
    private readonly List<TriggerPair> _listened = new();
    private readonly List<TriggerPair> _entered = new();
    private readonly List<TriggerPair> _exits = new();
    /// <summary>
    /// Pairs to check again although neither side need have moved; the pair's Queued flag keeps it
    /// from being added twice.
    /// </summary>
    private readonly List<TriggerPair> _recheck = new();
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly List<PhysicsHome> _movedHomes = new();
    /// <summary>
    /// Keyed by the serials of the two homes, not the colliders, so contacts between several shapes
    /// of the same two bodies make one collision.
    /// </summary>
    private readonly Dictionary<long, CollisionPair> _collisionPairs = new();
    /// <summary>
    /// The same pairs sorted by key, so events do not depend on the order in which the solver lists
    /// its contacts.
    /// </summary>
    private readonly List<CollisionPair> _collisionOrder = new();
    private List<PendingEvent> _events = new();
    private List<PendingEvent> _delivering = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    // The behaviours of the two objects of a contact; room for more than most objects carry, so the first
    // contact of the scene does not grow it in play.
    private readonly List<Behaviour> _receivers = new(16);
    /// <summary>
    /// Number of the current trigger pass. A home or pair carrying this number was marked or
    /// confirmed in this pass, which saves resetting flags on everything else.
    /// </summary>
    private int _triggerStamp;
    private int _contactStamp;
    private int _triggerFilterVersion;
    private int _triggerLocalFilterVersion;

    private static readonly Comparison<TriggerPair> ByKey = static (a, b) => a.Key.CompareTo(b.Key);
    private static readonly IComparer<TriggerPair> KeyComparer = Comparer<TriggerPair>.Create(ByKey);

    /// <summary>Position change (m) below which a body counts as not moved for trigger tests.</summary>
    private const float MoveEpsilon = 1e-4f;

    /// <summary>Orientation change (quaternion components, about 1e-4 rad) below which a body counts as not turned.</summary>
    private const float TurnEpsilon = 5e-5f;

    /// <summary>Marks a home for re-testing its trigger overlaps in this step's trigger pass.</summary>
    private void MarkMoved(PhysicsHome home)
    {
        // The stamp doubles as a membership test, so a home is listed once per pass however often
        // it is marked.
        if (home.MovedStamp == _triggerStamp)
            return;
        home.MovedStamp = _triggerStamp;
        _movedHomes.Add(home);
    }

    /// <summary>Marks a simulated body as moved only when it really moved since its overlaps were last tested.</summary>
    private void MarkMovedIfChanged(PhysicsHome home, in JVector pos, in JQuaternion ori)
    {
        // Compared with the pose last tested, not with the previous step, so slow drift adds up:
        // at 0.00004 m a step the third step reaches 0.00012 m, passes MoveEpsilon and marks the
        // home.
        var d = pos - home.TestedPosition;
        var q = home.TestedOrientation;
        // Components are compared one by one, so the same rotation written with opposite signs
        // counts as turned; that costs a re-test and nothing else.
        if (MathF.Abs(d.X) < MoveEpsilon && MathF.Abs(d.Y) < MoveEpsilon && MathF.Abs(d.Z) < MoveEpsilon &&
            MathF.Abs(ori.X - q.X) < TurnEpsilon && MathF.Abs(ori.Y - q.Y) < TurnEpsilon &&
            MathF.Abs(ori.Z - q.Z) < TurnEpsilon && MathF.Abs(ori.W - q.W) < TurnEpsilon)
            return;
        MarkMoved(home);
    }

    /// <summary>A collider left (or is being rebuilt): its pairs are checked in the next pass and end unless re-found.</summary>
    private void ForgetTriggerPairs(Collider c)
    {
        if (c.TriggerPairs is not { Count: > 0 } pairs)
            return;
        foreach (var p in pairs)
        {
            if (!p.Queued)
            {
                // Set on the pair, not the collider, so when both of its colliders leave it is
                // still queued once.
                p.Queued = true;
                _recheck.Add(p);
            }
        }
    }

    // ---- triggers ----

    /// <summary>
    /// Re-tests the overlaps of what moved this step (awake bodies that really moved, teleports, moved statics,
    /// new colliders) against the trigger tree, and of moving triggers against the solid shapes too. Pairs of
    /// things that did not move carry over untouched, so resting and static scenery costs nothing here.
    /// </summary>
    private void UpdateTriggerPairs()
    {
        var stamp = _triggerStamp;
        // Without trigger proxies nothing can overlap, so the queries are skipped; the passes
        // below still run and end the pairs left over.
        if (TriggerTree.Proxies.Count > 0)
        {
            for (var i = 0; i < _movedHomes.Count; i++)
                QueryHome(_movedHomes[i]);
        }

        // Pairs of moved colliders that this pass did not confirm have ended.
        foreach (var home in _movedHomes)
        {
            foreach (var c in home.Colliders)
            {
                if (c.TriggerPairs is not { } pairs)
                    continue;
                foreach (var p in pairs)
                {
                    // Exiting keeps a pair from being listed twice when both its colliders moved.
                    // Removal waits for the loop over _exits, because RemoveTriggerPair changes
                    // the very lists being enumerated here.
                    if (p.Stamp != stamp && !p.Exiting)
                    {
                        p.Exiting = true;
                        _exits.Add(p);
                    }
                }
            }
        }
        // A filter change can end pairs whose colliders are at rest, which the moved homes would
        // not reveal, so every pair is queued for a check.
        var filtersChanged = _triggerFilterVersion != Settings.FilterVersion || _triggerLocalFilterVersion != _localFilterVersion;
        if (filtersChanged)
        {
            _triggerFilterVersion = Settings.FilterVersion;
            _triggerLocalFilterVersion = _localFilterVersion;
            foreach (var p in _triggerPairs.Values)
            {
                if (!p.Queued)
                {
                    p.Queued = true;
                    _recheck.Add(p);
                }
            }
        }
        foreach (var p in _recheck)
        {
            p.Queued = false;
            if (p.Exiting)
                continue;
            // Ends a pair that is no longer allowed, or one that had a moved side and was not
            // found again. With stamp 7, a pair last confirmed at 3 stays if it is valid and
            // neither home moved in pass 7.
            if (!TriggerPairValid(p) || (p.Stamp != stamp && (Moved(p.A, stamp) || Moved(p.B, stamp))))
            {
                p.Exiting = true;
                _exits.Add(p);
            }
        }
        _recheck.Clear();

        // Sorted so that Exit events follow the pair keys and not the order in which homes moved
        // or the dictionary enumerates.
        _exits.Sort(ByKey);
        foreach (var p in _exits)
        {
            // Exit is queued just for pairs that had an Enter, so receivers see the two matched.
            if (p.Listened)
                _events.Add(new PendingEvent(Phase.Exit, p, null));
            RemoveTriggerPair(p);
        }
        _exits.Clear();
        _entered.Sort(ByKey);
        foreach (var p in _entered)
        {
            // Found and ended within this same pass: it was already removed above and must not be
            // announced.
            if (p.Exiting)
                continue;
            // Decided once, at entry. A pair that nobody listened to at this moment stays silent
            // for its whole life, Stay and Exit included.
            if (HasReceivers(p.A, p.BodyObjectA) || HasReceivers(p.B, p.BodyObjectB))
            {
                p.Listened = true;
                InsertSorted(_listened, p);
                _events.Add(new PendingEvent(Phase.Enter, p, null));
            }
        }
        foreach (var p in _listened)
        {
            // A pair that entered in this pass has its Enter queued already, so its first Stay
            // comes in the next pass. This is why New is cleared after this loop and not before.
            if (!p.New)
                _events.Add(new PendingEvent(Phase.Stay, p, null));
        }
        foreach (var p in _entered)
            p.New = false;
        _entered.Clear();
        _movedHomes.Clear();
        // Advanced last, so homes marked from here on belong to the next pass.
        _triggerStamp++;
    }

    /// <summary>
    /// A collider without a home counts as not moved; TriggerPairValid judges it instead.
    /// </summary>
    private static bool Moved(Collider c, int stamp) => c.Home is { } h && h.MovedStamp == stamp;

    // Pair lists of colliders touching nothing now, reused, kept by length: a machine crossing a field touches
    // hundreds of tile volumes one after another (each needs a short list, and a fresh one for each was garbage
    // in every second of driving), while a wide implement touches dozens at once and lets go of all of them
    // at every headland turn. A new pair takes the shortest list at hand; a list that fills up is traded for
    // a longer one given back earlier, so each length is grown once and then passed on, not grown again.
    private const int ShortPairList = 4;
    /// <summary>
    /// Slot 0 holds lists with room for up to 4, or just above; each later slot starts at twice the
    /// capacity of the one before: 8, 16, 32 and so on.
    /// </summary>
    private readonly Stack<List<TriggerPair>>[] _pairLists = NewPairListPools(16);

    private static Stack<List<TriggerPair>>[] NewPairListPools(int lengths)
    {
        var pools = new Stack<List<TriggerPair>>[lengths];
        for (var i = 0; i < pools.Length; i++)
            pools[i] = new Stack<List<TriggerPair>>();
        return pools;
    }

    /// <summary>Pool of lists of this capacity: 4 and less in the first, then one per doubling (the last takes the rest).</summary>
    private int PairListPool(int capacity) =>
        Math.Min(_pairLists.Length - 1, capacity <= ShortPairList ? 0 : BitOperations.Log2((uint)(capacity / ShortPairList)));

    // Made several at a time when a pool runs dry: how many colliders touch something at once, and how many
    // of them touch many, creeps up for a while as a machine works its field in new ways; made in batches,
    // these few last new highs come as a few steps of garbage instead of one every few seconds.
    private const int PairListBatch = 16;
    private const int LongPairListBatch = 4;
    private const int TriggerPairBatch = 32;

    private List<TriggerPair> TakePairList()
    {
        // Searched from the shortest slot up, so long lists are lent out only when no shorter one
        // is left.
        foreach (var pool in _pairLists)
        {
            if (pool.TryPop(out var list))
                return list;
        }
        // Starts at 1 because the last list of the batch is returned directly: 15 go into the pool
        // and the 16th to the caller.
        for (var i = 1; i < PairListBatch; i++)
            _pairLists[0].Push(new List<TriggerPair>(ShortPairList));
        return new List<TriggerPair>(ShortPairList);
    }

    private TriggerPair TakeTriggerPair()
    {
        if (_triggerPool.Count == 0)
        {
            for (var i = 1; i < TriggerPairBatch; i++)
                _triggerPool.Push(new TriggerPair());
            return new TriggerPair();
        }
        // A reused pair still holds values from its last use; Touch must set its fields before
        // anything reads them.
        return _triggerPool.Pop();
    }

    /// <summary>
    /// The slot follows from the capacity: 8 / 4 = 2, whose base-2 logarithm is 1, so a list of 8
    /// goes to slot 1. The list must be empty when it is given back.
    /// </summary>
    private void GiveBackPairList(List<TriggerPair> list) => _pairLists[PairListPool(list.Capacity)].Push(list);

    private void AddPairTo(Collider c, TriggerPair p)
    {
        var list = c.TriggerPairs ??= TakePairList();
        // Traded before the add, since adding to a full list would make it allocate a larger array
        // itself. A full list of 4 is copied into one of at least 8, then returned to slot 0.
        if (list.Count == list.Capacity)
        {
            var longer = LongerPairList(list.Capacity);
            longer.AddRange(list);
            // Emptied so the pool keeps no references to pairs and the next taker starts clean.
            list.Clear();
            GiveBackPairList(list);
            c.TriggerPairs = list = longer;
        }
        list.Add(p);
    }

    /// <summary>A pooled list longer than <paramref name="capacity"/>, or (none given back yet) a few of twice that.</summary>
    private List<TriggerPair> LongerPairList(int capacity)
    {
        // Starting one slot higher guarantees more room: slot 0 ends below a capacity of 8 and
        // slot 1 begins at 8, and the later slots follow the same doubling.
        for (var i = PairListPool(capacity) + 1; i < _pairLists.Length; i++)
        {
            if (_pairLists[i].TryPop(out var longer))
                return longer;
        }
        for (var i = 1; i < LongPairListBatch; i++)
            GiveBackPairList(new List<TriggerPair>(capacity * 2));
        return new List<TriggerPair>(capacity * 2);
    }

    private void DropPairOf(Collider c, TriggerPair p)
    {
        if (c.TriggerPairs is not { } list)
            return;
        list.Remove(p);
        if (list.Count > 0)
            return;
        // The collider lets go of the list before it is pooled; otherwise two colliders could end
        // up sharing it. Null thus means that it touches nothing.
        c.TriggerPairs = null;
        GiveBackPairList(list);
    }

    private void RemoveTriggerPair(TriggerPair p)
    {
        _triggerPairs.Remove(p.Key);
        DropPairOf(p.A, p);
        DropPairOf(p.B, p);
        if (p.Listened)
        {
            // Searching by key is enough, because the list is sorted and a key belongs to one live
            // pair.
            var i = _listened.BinarySearch(p, KeyComparer);
            if (i >= 0)
                _listened.RemoveAt(i);
        }
        // Not pooled yet: a queued Exit event still reads the pair's colliders, so DeliverEvents
        // gives it back after sending.
        _triggerExits.Add(p);
    }

    private readonly List<TriggerPair> _triggerExits = new();

    /// <summary>
    /// Tells whether a pair may go on existing, without testing geometry: both colliders registered
    /// in this world, at least one of them a trigger with a proxy, not both static, and allowed by
    /// the filters.
    /// </summary>
    private bool TriggerPairValid(TriggerPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (a.World != this || b.World != this || !a.Registered || !b.Registered || (a.Proxy is null && b.Proxy is null))
            return false;
        if (a.Home!.IsStatic && b.Home!.IsStatic)
            return false;
        return AllowPair(a, b);
    }

    private void QueryHome(PhysicsHome home)
    {
        // Stores the pose these queries use as the baseline that MarkMovedIfChanged measures the
        // next movement from.
        home.GetFramePose(out home.TestedPosition, out home.TestedOrientation);
        foreach (var c in home.Colliders)
        {
            // A collider with a proxy is tested as a trigger, against solids and other triggers;
            // otherwise its solid shapes are tested against triggers alone.
            if (c.Proxy is { } proxy)
            {
                QueryTrigger(proxy, home);
            }
            else if (c.Solid is { } shapes)
            {
                foreach (var s in shapes)
                    QuerySolid(c, s, home);
            }
        }
    }

    /// <summary>
    /// Finds the triggers that one solid shape overlaps, in steps of rising cost: tree query,
    /// filters, bounding boxes, then the exact shape test.
    /// </summary>
    private void QuerySolid(Collider c, RigidBodyShape shape, PhysicsHome home)
    {
        var body = shape.RigidBody;
        if (body is null)
            return;
        var box = shape.WorldBoundingBox;
        _hits.Clear();
        TriggerTree.Query(_hits, in box);
        if (_hits.Count == 0)
            return;
        var pos = body.Position;
        var ori = body.Orientation;
        // Worked out once before the loop, as the solid shape stays the same for every trigger it
        // hits.
        var isBox = OrientedBox.TryFrom(shape, in pos, in ori, out var obb);
        foreach (var h in _hits)
        {
            if (h is not TriggerProxy p)
                continue;
            var tc = p.Owner;
            var th = tc.Home;
            // Skips triggers of the same home, since a body does not trigger itself, and pairs of
            // two statics.
            if (th is null || th == home || (th.IsStatic && home.IsStatic) || !AllowPair(tc, c))
                continue;
            var pb = p.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in pb, in box))
                continue;
            bool overlaps;
            if (isBox && p.IsBox)
            {
                // Two boxes take the direct oriented-box test; any other combination goes through
                // the general narrow phase.
                overlaps = OrientedBox.Overlap(in p.Box, in obb);
            }
            else
            {
                RigidBodyShape ts = p.Shape;
                overlaps = NarrowPhase.Overlap(in ts, in shape, in p.Orientation, in ori, in p.Position, in pos);
            }
            if (overlaps)
                Touch(tc, c);
        }
    }

    /// <summary>
    /// Runs two queries, first against the solid shapes in the world's tree, then against other
    /// triggers. If both sides moved, a pair may be found from each of them; Touch maps both finds
    /// to one key.
    /// </summary>
    private void QueryTrigger(TriggerProxy p, PhysicsHome home)
    {
        var box = p.WorldBoundingBox;
        var tc = p.Owner;
        RigidBodyShape ts = p.Shape;

        _hits.Clear();
        World.DynamicTree.Query(_hits, in box);
        foreach (var h in _hits)
        {
            // Shapes that do not belong to a collider have no one to report and are passed over.
            if (h is not RigidBodyShape s || s is not IColliderShape os)
                continue;
            var oc = os.Owner;
            var oh = oc.Home;
            if (oh is null || oh == home || (oh.IsStatic && home.IsStatic) || !AllowPair(tc, oc))
                continue;
            var body = s.RigidBody;
            if (body is null)
                continue;
            var sb = s.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in sb, in box))
                continue;
            var pos = body.Position;
            var ori = body.Orientation;
            bool overlaps;
            if (p.IsBox && OrientedBox.TryFrom(s, in pos, in ori, out var obb))
                overlaps = OrientedBox.Overlap(in p.Box, in obb);
            else
                overlaps = NarrowPhase.Overlap(in ts, in s, in p.Orientation, in ori, in p.Position, in pos);
            if (overlaps)
                Touch(tc, oc);
        }

        _hits.Clear();
        TriggerTree.Query(_hits, in box);
        foreach (var h in _hits)
        {
            // The trigger's own proxy is in this tree as well and would otherwise hit itself.
            if (h is not TriggerProxy q || q == p)
                continue;
            var oc = q.Owner;
            var oh = oc.Home;
            if (oh is null || oh == home || (oh.IsStatic && home.IsStatic) || !AllowPair(tc, oc))
                continue;
            var qb = q.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in qb, in box))
                continue;
            bool overlaps;
            if (p.IsBox && q.IsBox)
            {
                overlaps = OrientedBox.Overlap(in p.Box, in q.Box);
            }
            else
            {
                RigidBodyShape qs = q.Shape;
                overlaps = NarrowPhase.Overlap(in ts, in qs, in p.Orientation, in q.Orientation, in p.Position, in q.Position);
            }
            if (overlaps)
                Touch(tc, oc);
        }
    }

    /// <summary>
    /// Confirms an overlap for this pass, creating the pair if it is new. The order of the
    /// arguments does not matter: serials 12 and 7 give A = 7, B = 12 and the key 7 * 2^32 + 12
    /// either way.
    /// </summary>
    private void Touch(Collider x, Collider y)
    {
        var key = PhysicsSettings.PairKey(x.Serial, y.Serial);
        if (!_triggerPairs.TryGetValue(key, out var pair))
        {
            pair = TakeTriggerPair();
            var xFirst = x.Serial < y.Serial;
            pair.A = xFirst ? x : y;
            pair.B = xFirst ? y : x;
            pair.Key = key;
            pair.New = true;
            pair.Exiting = false;
            pair.Listened = false;
            pair.Queued = false;
            _triggerPairs.Add(key, pair);
            AddPairTo(pair.A, pair);
            AddPairTo(pair.B, pair);
            _entered.Add(pair);
        }
        // Refreshed at each confirmation and then kept, so Exit can still reach the body's object
        // after the collider has lost its home.
        pair.BodyObjectA = pair.A.Home?.Rb?.gameObject;
        pair.BodyObjectB = pair.B.Home?.Rb?.gameObject;
        pair.Stamp = _triggerStamp;
    }

    /// <summary>
    /// Binary search for the first key not below the item's. Inserting 30 into 10, 20, 40: mid 1
    /// holds 20, so lo becomes 2; mid 2 holds 40, so hi becomes 2, and 30 goes in at index 2.
    /// </summary>
    private static void InsertSorted(List<TriggerPair> list, TriggerPair item)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].Key < item.Key)
                lo = mid + 1;
            else
                hi = mid;
        }
        list.Insert(lo, item);
    }

    private static void InsertSorted(List<CollisionPair> list, CollisionPair item)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].Key < item.Key)
                lo = mid + 1;
            else
                hi = mid;
        }
        list.Insert(lo, item);
    }

    // ---- solid contacts ----

    private void UpdateCollisionPairs()
    {
        var stamp = ++_contactStamp;
        var raw = World.RawData;
        foreach (ref var cd in raw.ActiveContacts)
            Accumulate(ref cd, true, stamp);
        // Inactive contacts still stamp their pair, so bodies that come to rest on each other get
        // no Exit; they just stop getting Stay.
        foreach (ref var cd in raw.InactiveContacts)
            Accumulate(ref cd, false, stamp);

        var removed = false;
        for (var i = 0; i < _collisionOrder.Count; i++)
        {
            var pair = _collisionOrder[i];
            if (pair.Stamp == stamp)
            {
                if (pair.New)
                {
                    pair.New = false;
                    _events.Add(new PendingEvent(Phase.Enter, null, pair));
                }
                else if (pair.Active)
                {
                    _events.Add(new PendingEvent(Phase.Stay, null, pair));
                }
                continue;
            }
            // No contact carried this step's stamp, so the two homes have parted.
            _events.Add(new PendingEvent(Phase.Exit, null, pair));
            _collisionPairs.Remove(pair.Key);
            // Leaves a gap instead of removing at once, which keeps the loop's indices valid and
            // lets a single RemoveAll close all gaps.
            _collisionOrder[i] = null!;
            removed = true;
        }
        if (removed)
            _collisionOrder.RemoveAll(static p => p is null);
    }


    private void Accumulate(ref ContactData cd, bool active, int stamp)
    {
        // Contact data without any point in use is not a touch; a pair with nothing else gets no
        // stamp and so ends.
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            return;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
            return;
        var h1 = c1.Home;
        var h2 = c2.Home;
        if (h1 is null || h2 is null || h1 == h2)
            return;
        // A is the home with the smaller serial, whichever body the solver put first; firstIsA
        // records whether colliders and normals must be swapped to match.
        var firstIsA = h1.Serial < h2.Serial;
        var key = PhysicsSettings.PairKey(h1.Serial, h2.Serial);
        if (!_collisionPairs.TryGetValue(key, out var pair))
        {
            // Nobody listens on either object (ground, fences): nothing to track.
            if (!HasReceivers(c1, h1.Rb is not null ? h1.Object : null) && !HasReceivers(c2, h2.Rb is not null ? h2.Object : null))
                return;
            pair = new CollisionPair
            {
                HomeA = firstIsA ? h1 : h2,
                HomeB = firstIsA ? h2 : h1,
                Key = key,
                New = true,
            };
            _collisionPairs.Add(key, pair);
            InsertSorted(_collisionOrder, pair);
        }
        // The first contact data of the step resets the pair, later data for the same homes adds
        // to it. ColliderA and ColliderB therefore come from that first data, while each contact
        // names its own colliders.
        if (pair.Stamp != stamp)
        {
            pair.Stamp = stamp;
            pair.Contacts.Clear();
            pair.ColliderA = firstIsA ? c1 : c2;
            pair.ColliderB = firstIsA ? c2 : c1;
            pair.Active = false;
        }
        // One active contact is enough for the whole pair to get Stay.
        pair.Active |= active;
        // Contact points are stored relative to their bodies, so the body positions are added to
        // get world points.
        var base1 = cd.Body1.Data.Position.ToN();
        var base2 = cd.Body2.Data.Position.ToN();
        var mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0)
            AddContact(pair, ref cd.Contact0, base1, base2, c1, c2, firstIsA);
        if ((mask & ContactData.MaskContact1) != 0)
            AddContact(pair, ref cd.Contact1, base1, base2, c1, c2, firstIsA);
        if ((mask & ContactData.MaskContact2) != 0)
            AddContact(pair, ref cd.Contact2, base1, base2, c1, c2, firstIsA);
        if ((mask & ContactData.MaskContact3) != 0)
            AddContact(pair, ref cd.Contact3, base1, base2, c1, c2, firstIsA);
    }

    private static void AddContact(CollisionPair pair, ref ContactData.Contact ct, Vector3 base1, Vector3 base2,
        Collider c1, Collider c2, bool firstIsA)
    {
        // Points past the limit are dropped, in the order they come.
        if (pair.Contacts.Count >= CollisionPair.MaxContacts)
            return;
        var p1 = base1 + ct.RelativePosition1.ToN();
        var p2 = base2 + ct.RelativePosition2.ToN();
        // The solver pushes body 2 along the normal, so it points from body 1 towards body 2.
        var n = ct.Normal.ToN();
        var point = (p1 + p2) * 0.5f;
        // Taken at the first point, from the velocities before the solver step, because the solver
        // has already changed the current ones in response to the impact.
        if (pair.Contacts.Count == 0)
            pair.RelativeVelocityOfBToA = pair.HomeB.PrePointVelocity(point) - pair.HomeA.PrePointVelocity(point);
        // Separation is negative when the shapes overlap: with n pointing up, p1 at height 0.02
        // and p2 at 0, it is -0.02. The normal is flipped when body 1 is A, since it points away
        // from body 1.
        pair.Contacts.Add(new RawContact
        {
            Point = point,
            NormalTowardA = firstIsA ? -n : n,
            Separation = Vector3.Dot(p2 - p1, n),
            Impulse = ct.Impulse,
            OnA = firstIsA ? c1 : c2,
            OnB = firstIsA ? c2 : c1,
        });
    }

    // ---- delivery ----

    private static bool HasReceivers(Collider c, GameObject? bodyObject) =>
        c.Listeners.Has(c.gameObject) || (bodyObject is not null && bodyObject != c.gameObject && c.BodyListeners.Has(bodyObject));

    private static bool HasReceivers(CollisionPair pair) =>
        HasReceivers(pair.ColliderA, pair.HomeA.Rb is not null ? pair.HomeA.Object : null) ||
        HasReceivers(pair.ColliderB, pair.HomeB.Rb is not null ? pair.HomeB.Object : null);

    /// <summary>
    /// Sends the queued events, then recycles the trigger pairs that ended. Swapping the lists
    /// means that events queued from inside a callback land in the other list and do not disturb
    /// this loop.
    /// </summary>
    private void DeliverEvents()
    {
        // Callbacks may create, move or destroy physics objects; work from this step's snapshot.
        (_events, _delivering) = (_delivering, _events);
        foreach (var e in _delivering)
        {
            if (e.Trigger is { } t)
            {
                // Both sides are told, each with the other's collider as the argument; the side
                // with the smaller serial comes first.
                SendTrigger(e.Phase, t.A, t.BodyObjectA, t.B);
                SendTrigger(e.Phase, t.B, t.BodyObjectB, t.A);
            }
            else if (e.Collision is { } c)
            {
                SendCollision(e.Phase, c.ColliderA, c.HomeA, c.ForA);
                SendCollision(e.Phase, c.ColliderB, c.HomeB, c.ForB);
            }
        }
        _delivering.Clear();
        // The Exit events have been sent, so the pairs can drop their references, which would keep
        // colliders and objects alive from within the pool, and be reused.
        foreach (var p in _triggerExits)
        {
            p.A = null!;
            p.B = null!;
            p.BodyObjectA = p.BodyObjectB = null;
            _triggerPool.Push(p);
        }
        _triggerExits.Clear();
    }

    /// <summary>
    /// Copies the behaviours before any is called, so a callback may add or remove components
    /// without upsetting the loop. When the collider sits on the body's own object, that object is
    /// collected once.
    /// </summary>
    private void CollectReceivers(GameObject first, GameObject? second)
    {
        _receivers.Clear();
        Collect(first);
        if (second is not null && second != first)
            Collect(second);

        void Collect(GameObject go)
        {
            if (!go.IsAlive)
                return;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b)
                    _receivers.Add(b);
            }
        }
    }

    private void SendTrigger(Phase phase, Collider self, GameObject? bodyObject, Collider other)
    {
        CollectReceivers(self.gameObject, bodyObject);
        foreach (var b in _receivers)
        {
            // Tested right before the call, because an earlier callback in this delivery may have
            // destroyed or disabled this behaviour.
            if (!b.IsAlive || !b.EnabledRunning)
                continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter:
                        b.OnTriggerEnter(other);
                        break;
                    case Phase.Stay:
                        b.OnTriggerStay(other);
                        break;
                    default:
                        b.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                // Caught per behaviour, so one failing callback does not keep the event from the
                // remaining receivers.
                b.LogFailure(ex);
            }
        }
    }

    private void SendCollision(Phase phase, Collider self, PhysicsHome home, Collision collision)
    {
        // A static home passes null, so just the collider's own object is notified; with a rigid
        // body, the body's object hears of it too.
        CollectReceivers(self.gameObject, home.Rb is not null ? home.Object : null);
        foreach (var b in _receivers)
        {
            if (!b.IsAlive || !b.EnabledRunning)
                continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter:
                        b.OnCollisionEnter(collision);
                        break;
                    case Phase.Stay:
                        b.OnCollisionStay(collision);
                        break;
                    default:
                        b.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                b.LogFailure(ex);
            }
        }
    }
}
