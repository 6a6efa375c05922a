namespace Furrow.Engine;

/// <summary>Base of the objects a routine can yield to wait.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given number of seconds of scaled game time (stands still while paused).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits the given number of seconds of real time (runs on while paused).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resumes after the next fixed physics step (and its contact callbacks).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>A wait of its own: the routine resumes on the first frame <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public override bool keepWaiting => !_predicate();
}

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    public override bool keepWaiting => _predicate();
}
