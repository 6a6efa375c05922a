using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A built-in driver that plays the current level by itself: it accepts the task and switches work on. A
/// harvester it drives onto field 0 and hands to the field autopilot with the HUD's AUTO button; a tractor
/// it drives over field 0 lane by lane (pure pursuit over a serpentine route), the lanes as far apart as
/// its implement works wide. Used by the executable's --autoplay and by scenario tests.
/// </summary>
public partial class AutoPlayer : Behaviour
{
    /// <summary>Cruising speed along a lane, m/s (just under the harvester's 15 km/h).</summary>
    public float laneSpeed = 4.5f;

    /// <summary>Speed through the end turns, m/s (the turns are 9 m wide, well inside the harvester's lock).</summary>
    public float turnSpeed = 3.5f;

    /// <summary>How far ahead on the route the driver aims, metres.</summary>
    public float lookAhead = 5f;

    /// <summary>Metres driven past the field's edge before turning.</summary>
    public float headland = 7f;

    private readonly List<Vector3> _route = new();
    private readonly List<bool> _inTurn = new();
    private int _next;
    private IVehicleInput? _vehicle;
    private bool _started;

    /// <summary>Why the driver cannot play this level, when it cannot.</summary>
    public string? Unsupported { get; private set; }

    /// <summary>The route's waypoints (lane ends and turn points), for tools and tests.</summary>
    public IReadOnlyList<Vector3> Route => _route;

    /// <summary>True once the last waypoint was passed.</summary>
    public bool RouteDone => _started && _next >= _route.Count;

    // A notice is read for this long (seconds of game time) before the driver confirms it.
    private const float NoticeReadSeconds = 2f;
    private string? _notice;
    private float _noticeSince;

    protected override void Update()
    {
        ConfirmNotices();
        if (_started)
            return;
        var gm = GameManager.instance;
        if (gm is null || gm.ActivePlayer is null)
            return;
        _started = true;
        _vehicle = gm.ActivePlayer;
        if (gm.isLevelDescription)
            gm.OnClickOK();
        var machine = _vehicle.game_Object;
        if (machine.GetComponent<HarvesterController>() is null)
        {
            if (StartHitching(gm))
                return;
            Unsupported = "the built-in driver only harvests so far";
            Debug.LogWarning("autoplay: " + Unsupported);
            return;
        }
        var input = machine.GetComponent<vo_VehicleInput>();
        if (input is not null)
            input.enabled = false;
        if (!StartHandOver(gm))
            return;
        gm.StartStopMachine();
    }

    /// <summary>Reads an open notice for a moment and presses its button, as a player does; a notice left open
    /// would keep the tutorial's next notices waiting and cover the lower part of the screen.</summary>
    private void ConfirmNotices()
    {
        var shown = Notification.Showing;
        if (shown != _notice)
        {
            _notice = shown;
            _noticeSince = Time.time;
            return;
        }
        if (shown is not null && Time.time - _noticeSince >= NoticeReadSeconds && Notification.PressShownButton())
            _notice = null;
    }

    private bool BuildRoute()
    {
        // Field 0's tiles: the level field of every field level.
        var tiles = FindObjectsOfType<MainTile>(true).Where(t => t.ParentID == 0).ToArray();
        if (tiles.Length == 0)
        {
            Unsupported = "the level has no field to work";
            return false;
        }
        // Lanes run south-north (world x), west to east, a header's width apart from one edge of the field
        // to the other.
        var columns = tiles.Select(t => MathF.Round(t.transform.position.X, 1)).Distinct().OrderBy(x => x).ToArray();
        var lanes = Lanes(columns, _vehicle!.game_Object);
        var zMin = tiles.Min(t => t.transform.position.Z);
        var zMax = tiles.Max(t => t.transform.position.Z);
        var south = zMin - headland;
        var north = zMax + headland;
        // Visit lanes half a field apart in turn (0, h, 1, h+1, ...), so every end turn is a wide U.
        var half = (lanes.Length + 1) / 2;
        var order = new List<int>();
        for (var i = 0; i < half; i++)
        {
            order.Add(i);
            if (i + half < lanes.Length)
                order.Add(i + half);
        }
        var position = _vehicle!.game_Object.transform.position;
        // Start with the lane nearest the machine; the order is a ring, so rotating it keeps turns wide.
        var nearest = 0;
        for (var i = 1; i < order.Count; i++)
        {
            if (MathF.Abs(lanes[order[i]] - position.X) < MathF.Abs(lanes[order[nearest]] - position.X))
                nearest = i;
        }
        order = order.Skip(nearest).Concat(order.Take(nearest)).ToList();
        _route.Clear();
        _inTurn.Clear();
        // Approach: to a point short of the first lane's south end.
        Add(new Vector3(lanes[order[0]], 0f, MathF.Min(position.Z + 4f, south - 4f)), turn: true);
        var northward = true;
        for (var k = 0; k < order.Count; k++)
        {
            var x = lanes[order[k]];
            var (from, to) = northward ? (south, north) : (north, south);
            Add(new Vector3(x, 0f, from), turn: false);
            Add(new Vector3(x, 0f, to), turn: false);
            if (k + 1 < order.Count)
            {
                // A U-turn beyond the headland to the next lane.
                var nextX = lanes[order[k + 1]];
                var bulge = northward ? 1f : -1f;
                // Wide shifts turn with a flatter bulb instead of going further out.
                var radius = MathF.Min(MathF.Abs(nextX - x) / 2f, 9f);
                Add(new Vector3(x + (nextX - x) * 0.15f, 0f, to + bulge * radius * 0.8f), turn: true);
                Add(new Vector3((x + nextX) / 2f, 0f, to + bulge * radius), turn: true);
                Add(new Vector3(nextX - (nextX - x) * 0.15f, 0f, to + bulge * radius * 0.8f), turn: true);
            }
            northward = !northward;
        }
        _next = 0;
        return true;
    }

    /// <summary>
    /// Lane centres (x) over tile columns centred on <paramref name="columns"/>: the outer lanes keep the header
    /// inside the field's edges, the others spread evenly at most a header's width apart. Without a header
    /// (or one narrower than a tile) every column is a lane.
    /// </summary>
    private float[] Lanes(float[] columns, GameObject machine)
    {
        var tile = columns.Length > 1 ? columns[1] - columns[0] : 4f;
        var width = WorkWidth(machine);
        if (width <= tile || columns.Length < 2)
            return columns;
        var west = columns[0] - tile / 2f + width / 2f;
        var east = columns[^1] + tile / 2f - width / 2f;
        var count = (int)MathF.Ceiling((east - west) / width) + 1;
        var lanes = new float[count];
        for (var i = 0; i < count; i++)
            lanes[i] = west + (east - west) * i / (count - 1);
        return lanes;
    }

    private void Add(Vector3 point, bool turn)
    {
        _route.Add(point);
        _inTurn.Add(turn);
    }

    protected override void FixedUpdate()
    {
        var v = _vehicle;
        if (v is not null && Alive(v.game_Object) && HandOverStep(v))
            return;
        if (v is not null && Alive(v.game_Object) && DeliveryStep(v))
            return;
        if (v is not null && Alive(v.game_Object) && HitchStep(v))
            return;
        if (v is null || !Alive(v.game_Object) || _route.Count == 0)
            return;
        var t = v.game_Object.transform;
        var pos = t.position;
        var flat = new Vector3(pos.X, 0f, pos.Z);
        // Advance past waypoints that are reached (within the look-ahead).
        while (_next < _route.Count && Vector3.Distance(flat, _route[_next]) < ReachRadius(_next))
            _next++;
        if (_next >= _route.Count)
        {
            v.throttleInput = 0f;
            v.steerInput = 0f;
            v.brakeInput = 1f;
            v.handbrakeInput = 1f;
            return;
        }
        var aim = _route[_next];
        var local = t.InverseTransformDirection(aim - flat);
        // Pure pursuit: steer towards the aim point's bearing (positive x is to the right).
        var bearing = MathF.Atan2(local.X, local.Z);
        v.steerInput = Math.Clamp(bearing / 0.6f, -1f, 1f);
        var turning = _inTurn[_next] || MathF.Abs(v.steerInput) > 0.5f;
        var target = turning ? turnSpeed : laneSpeed;
        var error = target - v.speed;
        v.handbrakeInput = 0f;
        if (error >= 0f)
        {
            v.throttleInput = Math.Clamp(0.25f + error * 0.5f, 0f, 1f);
            v.brakeInput = 0f;
        }
        else
        {
            v.throttleInput = 0f;
            v.brakeInput = Math.Clamp(-error * 0.4f, 0f, 1f);
        }
    }
}
