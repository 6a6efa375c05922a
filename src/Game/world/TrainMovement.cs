using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A train running along its track: every car heads for its own waypoint, so the cars keep their spacing
/// on a straight line. It stops once at the station for <see cref="delay"/> seconds and is removed when a
/// car turns towards the end of the track (the last waypoint running forward, waypoint 0 running backward).
/// </summary>
public sealed class TrainMovement : Behaviour
{
    /// <summary>One car of the train and the index of the waypoint it heads for.</summary>
    [Serializable]
    public sealed class TrainPart
    {
        public Transform? Part;
        public int CurruntPoint;
    }

    /// <summary>Distance to a waypoint that counts as arrived, m.</summary>
    public const float ArriveDistance = 1f;

    public TrainPart[] TrainParts = Array.Empty<TrainPart>();
    public Transform[] waypoints = Array.Empty<Transform>();

    /// <summary>Car speed, m/s.</summary>
    public float Speed;

    /// <summary>Seconds the train waits at the station.</summary>
    public float delay = 4f;

    public bool isTrainMove;

    /// <summary>1 runs forward along <see cref="waypoints"/>; any other value runs backward.</summary>
    public int Direction;

    private int Stationindex = 4;
    private bool isStopedTrain;
    private Action? _startTrain;

    /// <summary>Told at the end of a run, before the train's object is destroyed (a timetable takes the cars back for its next train).</summary>
    internal Action<TrainMovement>? RunEnded;

    /// <summary>Whether this run's station stop has happened.</summary>
    public bool HasStopped => isStopedTrain;

    /// <summary>Sets the run's direction and station wait, starts the train and allows one more station stop.</summary>
    public void TrainComes(int _Direction, float _delay)
    {
        Direction = _Direction;
        delay = _delay;
        isTrainMove = true;
        isStopedTrain = false;
    }

    public void StartTrain() => isTrainMove = true;

    protected override void FixedUpdate()
    {
        if (!isTrainMove || waypoints.Length == 0)
            return;
        var dt = Time.deltaTime;
        var last = waypoints.Length - 1;
        // Every car takes this step, also those after the one that stops the train at the station: that one
        // has moved already, so the cars keep their spacing.
        foreach (var car in TrainParts)
        {
            if (car.Part is not { } part || !part.IsAlive)
                continue;
            var index = Math.Clamp(car.CurruntPoint, 0, last);
            car.CurruntPoint = index;
            if (Vector3.Distance(part.position, waypoints[index].position) < ArriveDistance)
            {
                if (Arrive(car, part, last))
                    return;
            }
            Step(part, waypoints[car.CurruntPoint].position, dt);
            if (Stationindex == car.CurruntPoint && !isStopedTrain)
            {
                isStopedTrain = true;
                isTrainMove = false;
                Invoke(_startTrain ??= StartTrain, delay);
            }
        }
    }

    /// <summary>Turns the car towards its next waypoint; true when that ended the run.</summary>
    private bool Arrive(TrainPart car, Transform part, int last)
    {
        if (Direction == 1)
        {
            Stationindex = 5;
            car.CurruntPoint++;
            if (car.CurruntPoint > last)
            {
                car.CurruntPoint = 0;
                part.position = waypoints[0].position;
            }
            else if (car.CurruntPoint == last)
            {
                EndRun(last);
                return true;
            }
        }
        else
        {
            car.CurruntPoint--;
            Stationindex = 3;
            if (car.CurruntPoint < 0)
            {
                car.CurruntPoint = last;
                part.position = waypoints[last].position;
            }
            else if (car.CurruntPoint == 0)
            {
                EndRun(0);
                return true;
            }
        }
        return false;
    }

    private void EndRun(int point)
    {
        isTrainMove = false;
        foreach (var c in TrainParts)
            c.CurruntPoint = point;
        RunEnded?.Invoke(this);
        Destroy(gameObject);
    }

    private void Step(Transform part, Vector3 target, float dt)
    {
        var here = part.position;
        var to = target - here;
        var distance = to.Length();
        if (distance < 1e-5f)
            return;
        part.position = here + to * (MathF.Min(Speed * dt, distance) / distance);
        part.rotation = Rotation.LookRotation(to);
    }
}
