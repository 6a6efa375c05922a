using System.Collections;

namespace Furrow.Engine;

/// <summary>Handle of a running routine, returned by <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    public Behaviour Owner { get; }

    internal IEnumerator Root { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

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
        Stack.Clear();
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
