using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Sends trains along the rail line on a timetable: the first stands at the station when the scene starts
/// and leaves after its wait; then every <see cref="interval"/> seconds a new one enters from an end of the
/// line, alternating the direction, stops at the station and runs off the other end (where it is removed).
/// A train that has run its course gives its cars back before its object goes: they wait out of sight for the
/// next train, whose own object is all that is made new, so a train every few minutes makes next to no garbage.
/// </summary>
public sealed class TrainTimetable : Behaviour
{
    /// <summary>Builds one train: an object with a <see cref="TrainMovement"/> whose cars are in running order, locomotive first.</summary>
    public Prefab? train;

    /// <summary>The track, west to east; <see cref="stationPoint"/> is where trains stop.</summary>
    public Transform[] waypoints = Array.Empty<Transform>();

    public int stationPoint = 4;

    /// <summary>Seconds from the scene's start to the next train after the one standing at the station.</summary>
    public float firstRun = 150f;

    /// <summary>Seconds between trains.</summary>
    public float interval = 180f;

    /// <summary>Seconds a train waits at the station.</summary>
    public float stationWait = 25f;

    /// <summary>Distance between car centres, m.</summary>
    public float carSpacing = 13f;

    /// <summary>Whether the first train stands at the station at the start.</summary>
    public bool startAtStation = true;

    private float _clock;
    private float _next;
    private int _runs;

    /// <summary>How far below the end of its run a train's cars wait for the next train, m.</summary>
    public const float DepotDepth = 500f;

    // The cars of the last train that ended its run, in running order, and its speed; none while none waits.
    private Transform? _depot;
    private TrainMovement.TrainPart[]? _spareCars;
    private float _spareSpeed;
    private Action<TrainMovement>? _takeBack;

    /// <summary>Trains sent so far (the one standing at the start included).</summary>
    public int Runs => _runs;

    /// <summary>The latest train sent (destroyed at the end of its run).</summary>
    public TrainMovement? Current { get; private set; }

    protected override void Start()
    {
        var depot = new GameObject("Depot");
        depot.transform.SetParent(transform, false);
        _depot = depot.transform;
        _next = firstRun;
        if (startAtStation)
            Send(forward: true, atStation: true);
        // The cars come here at the end of every run: room for them now, not as the first run ends in play.
        if (Current is not null)
            _depot.ReserveChildren(Current.TrainParts.Length);
    }

    protected override void FixedUpdate()
    {
        _clock += Time.deltaTime;
        if (_clock < _next)
            return;
        _next += interval;
        // Runs alternate: the one at the station runs east, the next comes back west, and so on.
        Send(forward: _runs % 2 == 0, atStation: false);
    }

    /// <summary>Sends a train now: into the line at an end, or standing at the station with its wait to come.</summary>
    public void SendNow(bool forward, bool atStation) => Send(forward, atStation);

    private void Send(bool forward, bool atStation)
    {
        if (train is null || waypoints.Length < 2)
            return;
        var movement = _spareCars is { } cars ? Rebuild(cars) : Instantiate(train, transform).GetComponent<TrainMovement>();
        if (movement is null)
            return;
        movement.RunEnded = _takeBack ??= TakeBack;
        movement.waypoints = waypoints;
        var last = waypoints.Length - 1;
        var station = Math.Clamp(stationPoint, 0, last);
        // The train enters at an end of the line (or stands with its locomotive at the station), its cars
        // strung out behind, every car heading for the same waypoint.
        var head = atStation ? station : forward ? 0 : last;
        var heading = atStation ? station : forward ? 1 : last - 1;
        var along = Vector3.Normalize(waypoints[forward ? Math.Min(head + 1, last) : Math.Max(head - 1, 0)].position - waypoints[head].position);
        var start = waypoints[head].position;
        for (var i = 0; i < movement.TrainParts.Length; i++)
        {
            var car = movement.TrainParts[i];
            if (car.Part is null)
                continue;
            car.Part.position = start - along * (carSpacing * i);
            car.Part.rotation = Rotation.LookRotation(along);
            car.CurruntPoint = heading;
        }
        movement.TrainComes(forward ? 1 : -1, stationWait);
        Current = movement;
        _runs++;
    }

    /// <summary>A new train object of the template's name with the waiting cars on it.</summary>
    private TrainMovement Rebuild(TrainMovement.TrainPart[] cars)
    {
        _spareCars = null;
        var go = new GameObject(train!.name);
        go.transform.SetParent(transform, false);
        go.transform.ReserveChildren(cars.Length);
        var movement = go.AddComponent<TrainMovement>();
        movement.Speed = _spareSpeed;
        movement.TrainParts = cars;
        foreach (var car in cars)
            car.Part?.SetParent(go.transform, true);
        return movement;
    }

    /// <summary>A train at the end of its run: its cars go to the depot for the next (its object is destroyed after).</summary>
    private void TakeBack(TrainMovement ended)
    {
        if (_depot is null || !_depot.IsAlive || _spareCars is not null || waypoints.Length == 0)
            return;
        foreach (var car in ended.TrainParts)
        {
            if (car.Part is not { IsAlive: true } part)
                return;
        }
        foreach (var car in ended.TrainParts)
        {
            // Straight down from where the run ended, still strung out, so no two cars overlap.
            car.Part!.SetParent(_depot, true);
            car.Part.position -= new Vector3(0f, DepotDepth, 0f);
        }
        _spareCars = ended.TrainParts;
        _spareSpeed = ended.Speed;
        ended.TrainParts = Array.Empty<TrainMovement.TrainPart>();
    }
}
