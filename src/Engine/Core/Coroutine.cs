using System.Collections;

namespace Furrow.Engine;

/// <summary>Handle of a running routine, returned by <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    // Stacks of callers given back by finished routines, for this thread's runtime (each runtime runs on one thread).
    [ThreadStatic]
    private static Stack<Stack<IEnumerator>>? s_spareCallers;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Top = root;
    }

    /// <summary>A handle that has run nothing yet and is ended, for a routine to start on later.</summary>
    internal static Coroutine Ended(Behaviour owner) => new(owner, Nothing) { IsDone = true };

    /// <summary>Stacks of callers made ready with each runtime: the routines of play that run routines inside at once.</summary>
    private const int ReadyCallers = 8;

    /// <summary>
    /// Makes room for the callers of this thread's first nested routines (a machine's first turn, which runs its
    /// arcs inside), so that they take it from the pool rather than make it in play.
    /// </summary>
    internal static void ReserveCallers()
    {
        var spare = s_spareCallers ??= new Stack<Stack<IEnumerator>>(ReadyCallers * 2);
        while (spare.Count < ReadyCallers)
            spare.Push(new Stack<IEnumerator>(4));
    }

    private static readonly IEnumerator Nothing = Array.Empty<object>().GetEnumerator();

    /// <summary>The enumerator running now: the root, or the innermost routine it (or one below it) yielded.</summary>
    internal IEnumerator Top;

    // The routines waiting under Top for it to end, innermost last; only routines that run nested ones
    // need it, and it is taken from a pool of stacks finished routines gave back.
    private Stack<IEnumerator>? _callers;

    /// <summary>Runs <paramref name="nested"/> in place of the current enumerator until it ends.</summary>
    internal void Push(IEnumerator nested)
    {
        _callers ??= s_spareCallers is { Count: > 0 } spare ? spare.Pop() : new Stack<IEnumerator>();
        _callers.Push(Top);
        Top = nested;
    }

    /// <summary>The current enumerator ended: back to its caller, false when it was the root.</summary>
    internal bool Pop()
    {
        if (_callers is not { Count: > 0 } callers)
            return false;
        Top = callers.Pop();
        return true;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; private set; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>In one of the scheduler's waiting lists (a stopped routine stays there until that list's next pass).</summary>
    internal bool Queued;

    /// <summary>
    /// Makes this ended handle run <paramref name="root"/> from its start; false (and nothing changed) while
    /// it runs, or while a stopped run still sits in a waiting list, where it would be resumed twice.
    /// </summary>
    internal bool Rearm(IEnumerator root)
    {
        if (!IsDone || Queued)
            return false;
        Root = root;
        Top = root;
        Kind = WaitKind.NextFrame;
        Condition = null;
        Awaited = null;
        Custom = null;
        IsDone = false;
        return true;
    }

    // What the routine waits for, set when it yields.
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Coroutine? Awaited;
    internal CustomYieldInstruction? Custom;

    internal void Finish()
    {
        if (IsDone)
            return;
        IsDone = true;
        if (_callers is { } callers)
        {
            callers.Clear();
            (s_spareCallers ??= new Stack<Stack<IEnumerator>>()).Push(callers);
            _callers = null;
        }
        Owner.RoutineEnded(this);
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Until,
    Routine,
    FixedStep,
    EndOfFrame,
    Custom,
}
