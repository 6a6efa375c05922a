using System.Collections;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The turning manoeuvres at the row ends: timed routines in game time, holding while an obstacle is in the way.
/// A machine turns at every row end, so each manoeuvre is one routine object of the machine's, run again from
/// its start at every turn on the same routine handle: turning makes no garbage.
/// </summary>
public partial class vo_VehichleAI
{
    private readonly WaitWhile _whilePaused;

    // The turns' holds, shared (a wait carries no state of its own).
    private static readonly WaitForSeconds s_oneSecond = new(1f);
    private static readonly WaitForSeconds s_twoSeconds = new(2f);
    private static readonly WaitForSeconds s_fourSeconds = new(4f);

    private readonly ReverseTurn _reverseTurn;
    private readonly LoopTurn _loopTurn;

    /// <summary>The handle the turns run on, kept after each ends to run the next (<see cref="_turn"/> is the running one).</summary>
    private Coroutine? _turnHandle;

    public vo_VehichleAI()
    {
        _whilePaused = new WaitWhile(() => isPaused);
        _reverseTurn = new ReverseTurn(this);
        _loopTurn = new LoopTurn(this);
        _turnHandle = ReserveCoroutine();
    }

    /// <summary>Starts the manoeuvre onto waypoint <paramref name="k"/>; it runs at once up to its first hold.</summary>
    private Coroutine StartTurn(int k)
    {
        IEnumerator turn = aITurn == AITurns.One ? _reverseTurn.Begin(k) : _loopTurn.Begin(k);
        _turnHandle = StartCoroutine(turn, _turnHandle);
        return _turnHandle;
    }

    private void Release()
    {
        isBrake = false;
        steerInput = accelInput = brakeInput = handbrakeInput = 0f;
    }

    /// <summary>Longest a phase of a turn may take, seconds of game time (a phase normally ends on its heading or position).</summary>
    public const float TurnPhaseLimit = 8f;

    /// <summary>Heading error at which a turning arc ends, degrees.</summary>
    public const float TurnHeadingTolerance = 6f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A routine written out as steps, so one object runs again from its start (<see cref="Begin"/>) instead of a new one per run.</summary>
    private abstract class Manoeuvre : IEnumerator
    {
        protected readonly vo_VehichleAI Ai;

        /// <summary>The step the next <see cref="MoveNext"/> runs; -1 once ended.</summary>
        protected int Step = -1;

        protected Manoeuvre(vo_VehichleAI ai) => Ai = ai;

        public object? Current { get; private set; }

        public abstract bool MoveNext();

        /// <summary>Holds on <paramref name="wait"/>, then goes on at step <paramref name="next"/>.</summary>
        protected bool Hold(object? wait, int next)
        {
            Current = wait;
            Step = next;
            return true;
        }

        protected bool End()
        {
            Current = null;
            Step = -1;
            return false;
        }

        public void Reset() => throw new NotSupportedException("run it again with Begin");
    }

    /// <summary>Drives forward at full lock until the machine faces the heading (or the phase's time is up), waiting while paused.</summary>
    private sealed class ArcPhase(vo_VehichleAI ai) : Manoeuvre(ai)
    {
        private Vector3 _heading;
        private float _elapsed;

        public ArcPhase Begin(Vector3 heading)
        {
            _heading = heading;
            _elapsed = 0f;
            Step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var ai = Ai;
            switch (Step)
            {
                case 1:
                    if (!ai.isPaused)
                        _elapsed += Time.deltaTime;
                    goto case 0;
                case 0:
                    if (_elapsed < TurnPhaseLimit)
                    {
                        var forward = Flat(ai.transform.forward);
                        var off = Mathf.SignedAngle(forward, _heading, Vector3.UnitY);
                        if (!(MathF.Abs(off) < TurnHeadingTolerance))
                        {
                            ai._steerOverride = off > 0f ? 1f : -1f;
                            return Hold(null, 1);
                        }
                    }
                    ai._steerOverride = null;
                    return End();
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// Reverse turn onto waypoint k, the next row's start beside the row just finished: a forward arc at full
    /// lock until the machine faces along the headland towards the next row, a straight run (back or on) along
    /// the headland until one more such arc ends on the next row, and that arc round to face back into the
    /// field. Each phase ends on the machine's heading or position (bounded in time), so the turn fits the
    /// machine's own turning circle; it holds 1 s on the brakes between phases, and every phase waits while an
    /// obstacle is in the sensor.
    /// </summary>
    private sealed class ReverseTurn(vo_VehichleAI ai) : Manoeuvre(ai)
    {
        private readonly ArcPhase _arc = new(ai);
        private int _k;
        private Vector3 _p1, _u, _w;
        private float _spacing, _stopAt, _lateral, _elapsed;

        public ReverseTurn Begin(int k)
        {
            _k = k;
            Step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var ai = Ai;
            var wayPoints = ai.wayPoints;
            switch (Step)
            {
                case 0:
                {
                    _p1 = Flat(wayPoints[_k - 1].position);
                    var row = Flat(wayPoints[_k - 1].position - wayPoints[_k - 2].position);
                    _u = row.LengthSquared() > 1e-4f ? Vector3.Normalize(row) : Flat(ai.transform.forward);
                    var step = Flat(wayPoints[_k].position) - _p1;
                    _spacing = step.Length();
                    _w = _spacing > 1e-3f ? step / _spacing : Vector3.Cross(Vector3.UnitY, _u);
                    ai.WorkOff();
                    return Hold(s_oneSecond, 1);
                }
                case 1:
                    return Hold(ai._whilePaused, 2);
                case 2:
                    // Round to face along the headland, towards the next row.
                    ai.Release();
                    return Hold(_arc.Begin(_w), 3);
                case 3:
                    ai.isBrake = true;
                    return Hold(s_oneSecond, 4);
                case 4:
                    return Hold(ai._whilePaused, 5);
                case 5:
                {
                    // Along the headland until the last arc (as wide as the first) ends on the next row.
                    var arcWidth = Vector3.Dot(Flat(ai.transform.position) - _p1, _w);
                    _stopAt = _spacing - MathF.Max(0f, arcWidth);
                    _lateral = arcWidth;
                    ai.isReversing = _lateral > _stopAt;
                    ai.Release();
                    ai._steerOverride = 0f;
                    _elapsed = 0f;
                    goto case 6;
                }
                case 6:
                    if (_elapsed < TurnPhaseLimit && (ai.isReversing ? _lateral > _stopAt : _lateral < _stopAt))
                        return Hold(null, 7);
                    ai._steerOverride = null;
                    ai.isBrake = true;
                    return Hold(s_oneSecond, 8);
                case 7:
                    if (!ai.isPaused)
                        _elapsed += Time.deltaTime;
                    _lateral = Vector3.Dot(Flat(ai.transform.position) - _p1, _w);
                    goto case 6;
                case 8:
                    return Hold(ai._whilePaused, 9);
                case 9:
                    // Round onto the next row, facing back into the field.
                    ai.isReversing = false;
                    ai.Release();
                    return Hold(_arc.Begin(-_u), 10);
                case 10:
                {
                    ai.isTurn = false;
                    ai._turn = null;
                    // The arc ends on the row's start: drive on along the row rather than back to its marker.
                    var target = ai.target;
                    var local = ai.transform.InverseTransformPoint(new Vector3(target.X, ai.transform.position.Y, target.Z));
                    if (local.Z < ai.waypointMaxDistance && ai.currentWayPoint < wayPoints.Length - 1)
                    {
                        ai.currentWayPoint++;
                        ai.SetTarget(wayPoints[ai.currentWayPoint].position);
                    }
                    ai.WorkOn();
                    return End();
                }
                default:
                    return false;
            }
        }
    }

    /// <summary>Loop turn onto waypoint k: swing out away from the next row, then round onto it.</summary>
    private sealed class LoopTurn(vo_VehichleAI ai) : Manoeuvre(ai)
    {
        private int _k;
        private Vector3 _p1, _u, _w;

        public LoopTurn Begin(int k)
        {
            _k = k;
            Step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var ai = Ai;
            var wayPoints = ai.wayPoints;
            switch (Step)
            {
                case 0:
                {
                    _p1 = wayPoints[_k - 1].position;
                    var p2 = wayPoints[_k - 2].position;
                    _u = Vector3.Normalize(_p1 - p2);
                    _w = wayPoints[_k].position - _p1;
                    // A long step along the headland (to the strip on the other side) swings out by one row spacing only.
                    if (_w.Length() > ai.gap)
                        _w = Vector3.Normalize(_w) * ai.gap;
                    ai.WorkOff();
                    return Hold(s_oneSecond, 1);
                }
                case 1:
                    ai.Release();
                    ai.SetTarget(_p1 + 3f * _u - _w);
                    return Hold(ai._whilePaused, 2);
                case 2:
                    return Hold(s_fourSeconds, 3);
                case 3:
                    return Hold(ai._whilePaused, 4);
                case 4:
                    ai.isBrake = true;
                    return Hold(s_oneSecond, 5);
                case 5:
                    ai.Release();
                    ai.SetTarget(_p1 + 8f * _u);
                    return Hold(ai._whilePaused, 6);
                case 6:
                    return Hold(s_twoSeconds, 7);
                case 7:
                    ai.isBrake = true;
                    return Hold(ai._whilePaused, 8);
                case 8:
                    return Hold(s_oneSecond, 9);
                case 9:
                    ai.Release();
                    ai.SetTarget(wayPoints[_k].position);
                    ai.isTurn = false;
                    ai._turn = null;
                    ai.WorkOn();
                    return End();
                default:
                    return false;
            }
        }
    }
}
