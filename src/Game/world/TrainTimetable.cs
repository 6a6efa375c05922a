using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Sends trains along the rail line on a timetable: the first stands at the station when the scene starts
/// and leaves after its wait; then every <see cref="interval"/> seconds a new one enters from an end of the
/// line, alternating the direction, stops at the station and runs off the other end (where it is removed).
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

    /// <summary>Trains sent so far (the one standing at the start included).</summary>
    public int Runs => _runs;

    /// <summary>The latest train sent (destroyed at the end of its run).</summary>
    public TrainMovement? Current { get; private set; }

    protected override void Start()
    {
        _next = firstRun;
        if (startAtStation)
            Send(forward: true, atStation: true);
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
        var go = Instantiate(train, transform);
        var movement = go.GetComponent<TrainMovement>();
        if (movement is null)
            return;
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
}
