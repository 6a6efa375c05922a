/*
 * Drives coroutines by running each one until it yields a wait, then parking it in the list for
 * that kind of wait: frame, fixed step or end of frame. Start runs a coroutine at once up to its
 * first wait, and the three Run methods, called by Runtime at set points of the frame, resume what
 * is parked. All of them go through Advance, which either finishes a coroutine or queues it again.
 */
using System.Collections;

namespace Furrow.Engine;

/// <summary>Runs routines and resumes them at the point of the frame their wait belongs to.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private List<Coroutine> _frame = new();
    /// <summary>
    /// Holds the batch being resumed while its partner collects new waits, so Enqueue during a pass
    /// cannot change the list that foreach is walking.
    /// </summary>
    private List<Coroutine> _frameSpare = new();
    private List<Coroutine> _fixed = new();
    private List<Coroutine> _fixedSpare = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _endSpare = new();

    public RoutineScheduler(Runtime rt) => _rt = rt;

    public int WaitingCount => _frame.Count + _fixed.Count + _endOfFrame.Count;

    public void Start(Coroutine co) => Advance(co);

    /// <summary>
    /// Loops instead of returning after one MoveNext, so entering a nested enumerator or coming
    /// back from one costs no frame. An exception ends only the coroutine that threw it; the rest
    /// of the batch still runs.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (!co.Owner.IsAlive)
            {
                co.Finish();
                return;
            }
            var top = co.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"{co.Owner.name} ({co.Owner.GetType().Name}) routine: {e}");
                co.Finish();
                return;
            }
            if (co.IsDone)
                return; // stopped from inside its own body
            if (!moved)
            {
                if (!co.Pop())
                {
                    co.Finish();
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                // Cases are tried in order, so a yielded object that is an IEnumerator runs as a
                // nested routine even if a later case would match it too.
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Kind = WaitKind.ScaledTime;
                    co.ResumeAt = _rt.TimeState.Time + w.Seconds;
                    // Forces at least one frame of waiting: with Seconds 0 in frame 10 the time is
                    // already reached, but the routine resumes in frame 11.
                    co.ResumeFrame = _rt.TimeState.FrameCount + 1;
                    Enqueue(_frame, co);
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.RealTime;
                    co.ResumeAt = _rt.TimeState.RealtimeSinceStartup + r.Seconds;
                    co.ResumeFrame = _rt.TimeState.FrameCount + 1;
                    Enqueue(_frame, co);
                    return;
                case WaitForFixedUpdate:
                    // Sets no ResumeFrame because RunAll never calls Ready. A routine that yields
                    // this during FixedUpdate therefore resumes later in the same fixed step.
                    co.Kind = WaitKind.FixedStep;
                    Enqueue(_fixed, co);
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    Enqueue(_endOfFrame, co);
                    return;
                case CustomYieldInstruction custom:
                    co.Kind = WaitKind.Custom;
                    co.Custom = custom;
                    co.ResumeFrame = _rt.TimeState.FrameCount + 1;
                    Enqueue(_frame, co);
                    return;
                case Coroutine other:
                    co.Kind = WaitKind.Routine;
                    co.Awaited = other;
                    co.ResumeFrame = _rt.TimeState.FrameCount + 1;
                    Enqueue(_frame, co);
                    return;
                // A yielded null, or any value not matched above, waits one frame.
                default:
                    co.Kind = WaitKind.NextFrame;
                    co.ResumeFrame = _rt.TimeState.FrameCount + 1;
                    Enqueue(_frame, co);
                    return;
            }
        }
    }

    private static void Enqueue(List<Coroutine> list, Coroutine co)
    {
        co.Queued = true;
        list.Add(co);
    }

    private bool Ready(Coroutine co)
    {
        var t = _rt.TimeState;
        // A routine parked during Update of frame 10 is met by RunFrameWaits in that same frame;
        // this check holds it until frame 11.
        if (t.FrameCount < co.ResumeFrame)
            return false;
        switch (co.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledTime:
                // Time is a running sum of frame deltas, so the small slack keeps a rounding error
                // from delaying the wait by a whole frame.
                return t.Time >= co.ResumeAt - 1e-9;
            case WaitKind.RealTime:
                return t.RealtimeSinceStartup >= co.ResumeAt - 1e-9;
            case WaitKind.Custom:
                try
                {
                    return !co.Custom!.keepWaiting;
                }
                catch (Exception e)
                {
                    Debug.LogError($"{co.Owner.name} routine wait: {e}");
                    // Finishing here and returning false works with the IsDone check in
                    // RunFrameWaits, which keeps the failed routine from being queued again.
                    co.Finish();
                    return false;
                }
            case WaitKind.Routine:
                // List order matters: if the awaited routine finishes earlier in this pass, the
                // waiter resumes in the same pass, otherwise in the next frame.
                return co.Awaited is null || co.Awaited.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Resumes the routines waiting on frames, time or conditions (after Update).</summary>
    public void RunFrameWaits()
    {
        (_frame, _frameSpare) = (_frameSpare, _frame);
        _frame.Clear();
        // The lists take turns: the one collecting gets the room the other had to grow to, now rather than
        // when a like burst of waits lands on its turn later in play.
        _frame.EnsureCapacity(_frameSpare.Capacity);
        foreach (var co in _frameSpare)
        {
            co.Queued = false;
            if (co.IsDone)
                continue;
            if (Ready(co))
                Advance(co);
            else if (!co.IsDone)
                Enqueue(_frame, co);
        }
        _frameSpare.Clear();
    }

    public void RunFixedWaits() => RunAll(ref _fixed, ref _fixedSpare);

    public void RunEndOfFrameWaits() => RunAll(ref _endOfFrame, ref _endSpare);

    /// <summary>
    /// Resumes the whole batch without a readiness test. A routine that yields the same wait again
    /// lands in the fresh list, so it runs once per pass.
    /// </summary>
    private void RunAll(ref List<Coroutine> list, ref List<Coroutine> spare)
    {
        if (list.Count == 0)
            return;
        (list, spare) = (spare, list);
        list.Clear();
        list.EnsureCapacity(spare.Capacity);
        foreach (var co in spare)
        {
            co.Queued = false;
            if (!co.IsDone)
                Advance(co);
        }
        spare.Clear();
    }

    /// <summary>
    /// Drops the waits without calling Finish, so the routines' IsDone stays as it was.
    /// </summary>
    public void Clear()
    {
        foreach (var list in (ReadOnlySpan<List<Coroutine>>)[_frame, _fixed, _endOfFrame])
        {
            foreach (var co in list)
                co.Queued = false;
        }
        _frame.Clear();
        _fixed.Clear();
        _endOfFrame.Clear();
    }
}
