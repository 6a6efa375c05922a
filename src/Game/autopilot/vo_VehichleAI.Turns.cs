using System.Collections;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The turning manoeuvres at the row ends: timed routines in game time, holding while an obstacle is in the way.</summary>
public partial class vo_VehichleAI
{
    private readonly WaitWhile _whilePaused;

    // The turns' holds, shared (a wait carries no state of its own), so a turn allocates only its routine.
    private static readonly WaitForSeconds s_oneSecond = new(1f);
    private static readonly WaitForSeconds s_twoSeconds = new(2f);
    private static readonly WaitForSeconds s_fourSeconds = new(4f);

    public vo_VehichleAI() => _whilePaused = new WaitWhile(() => isPaused);

    private void Release()
    {
        isBrake = false;
        steerInput = accelInput = brakeInput = handbrakeInput = 0f;
    }

    /// <summary>Longest a phase of a turn may take, seconds of game time (a phase normally ends on its heading or position).</summary>
    public const float TurnPhaseLimit = 8f;

    /// <summary>Heading error at which a turning arc ends, degrees.</summary>
    public const float TurnHeadingTolerance = 6f;

    /// <summary>
    /// Reverse turn onto waypoint <paramref name="k"/>, the next row's start beside the row just finished: a
    /// forward arc at full lock until the machine faces along the headland towards the next row, a straight
    /// run (back or on) along the headland until one more such arc ends on the next row, and that arc round
    /// to face back into the field. Each phase ends on the machine's heading or position (bounded in time),
    /// so the turn fits the machine's own turning circle; it holds 1 s on the brakes between phases, and
    /// every phase waits while an obstacle is in the sensor.
    /// </summary>
    private IEnumerator TurnOne(int k)
    {
        var p1 = Flat(wayPoints[k - 1].position);
        var row = Flat(wayPoints[k - 1].position - wayPoints[k - 2].position);
        var u = row.LengthSquared() > 1e-4f ? Vector3.Normalize(row) : Flat(transform.forward);
        var step = Flat(wayPoints[k].position) - p1;
        var spacing = step.Length();
        var w = spacing > 1e-3f ? step / spacing : Vector3.Cross(Vector3.UnitY, u);
        WorkOff();
        yield return s_oneSecond;
        yield return _whilePaused;

        // Round to face along the headland, towards the next row.
        Release();
        yield return Arc(w);
        isBrake = true;
        yield return s_oneSecond;
        yield return _whilePaused;

        // Along the headland until the last arc (as wide as the first) ends on the next row.
        var arcWidth = Vector3.Dot(Flat(transform.position) - p1, w);
        var stopAt = spacing - MathF.Max(0f, arcWidth);
        var lateral = arcWidth;
        isReversing = lateral > stopAt;
        Release();
        _steerOverride = 0f;
        var elapsed = 0f;
        while (elapsed < TurnPhaseLimit && (isReversing ? lateral > stopAt : lateral < stopAt))
        {
            yield return null;
            if (!isPaused)
                elapsed += Time.deltaTime;
            lateral = Vector3.Dot(Flat(transform.position) - p1, w);
        }
        _steerOverride = null;
        isBrake = true;
        yield return s_oneSecond;
        yield return _whilePaused;

        // Round onto the next row, facing back into the field.
        isReversing = false;
        Release();
        yield return Arc(-u);
        isTurn = false;
        _turn = null;
        // The arc ends on the row's start: drive on along the row rather than back to its marker.
        var local = transform.InverseTransformPoint(new Vector3(target.X, transform.position.Y, target.Z));
        if (local.Z < waypointMaxDistance && currentWayPoint < wayPoints.Length - 1)
        {
            currentWayPoint++;
            SetTarget(wayPoints[currentWayPoint].position);
        }
        WorkOn();
    }

    /// <summary>Drives forward at full lock until the machine faces <paramref name="heading"/> (or the phase's time is up), waiting while paused.</summary>
    private IEnumerator Arc(Vector3 heading)
    {
        var elapsed = 0f;
        while (elapsed < TurnPhaseLimit)
        {
            var forward = Flat(transform.forward);
            var off = Mathf.SignedAngle(forward, heading, Vector3.UnitY);
            if (MathF.Abs(off) < TurnHeadingTolerance)
                break;
            _steerOverride = off > 0f ? 1f : -1f;
            yield return null;
            if (!isPaused)
                elapsed += Time.deltaTime;
        }
        _steerOverride = null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Loop turn onto waypoint <paramref name="k"/>: swing out away from the next row, then round onto it.</summary>
    private IEnumerator TurnTwo(int k)
    {
        var p1 = wayPoints[k - 1].position;
        var p2 = wayPoints[k - 2].position;
        var u = Vector3.Normalize(p1 - p2);
        var w = wayPoints[k].position - p1;
        // A long step along the headland (to the strip on the other side) swings out by one row spacing only.
        if (w.Length() > gap)
            w = Vector3.Normalize(w) * gap;
        WorkOff();
        yield return s_oneSecond;
        Release();
        SetTarget(p1 + 3f * u - w);
        yield return _whilePaused;
        yield return s_fourSeconds;
        yield return _whilePaused;
        isBrake = true;
        yield return s_oneSecond;
        Release();
        SetTarget(p1 + 8f * u);
        yield return _whilePaused;
        yield return s_twoSeconds;
        isBrake = true;
        yield return _whilePaused;
        yield return s_oneSecond;
        Release();
        SetTarget(wayPoints[k].position);
        isTurn = false;
        _turn = null;
        WorkOn();
    }
}
