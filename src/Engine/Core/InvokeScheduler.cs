namespace Furrow.Engine;

/// <summary>Delayed and repeating calls made with <see cref="Behaviour.Invoke"/>, in scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public Action Action = null!;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Runtime _rt;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    // Entries of finished and cancelled calls, reused: a delayed call asked every few frames (a tile cut, a
    // sound's end) would otherwise leave one behind each time.
    private readonly Stack<Entry> _spare = new();

    private static readonly Predicate<Entry> IsCancelled = static e => e.Cancelled;

    // While the due calls run, an entry dropped by a nested cancel may still wait in _due: it is not reused then.
    private bool _running;

    public InvokeScheduler(Runtime rt) => _rt = rt;

    public void Add(Behaviour owner, Action action, float delay, float repeat)
    {
        var e = _spare.TryPop(out var spare) ? spare : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.DueAt = _rt.TimeState.Time + MathF.Max(0f, delay);
        e.Repeat = repeat;
        e.Cancelled = false;
        _entries.Add(e);
    }

    /// <summary>Drops the cancelled entries from the list and keeps them for reuse.</summary>
    private void RemoveCancelled()
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled || _running)
                continue;
            e.Owner = null!;
            e.Action = null!;
            _spare.Push(e);
        }
        _entries.RemoveAll(IsCancelled);
    }

    public void Cancel(Behaviour owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (action is null || e.Action == action))
                e.Cancelled = true;
        }
        RemoveCancelled();
    }

    public bool IsPending(Behaviour owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (action is null || e.Action == action))
                return true;
        }
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0)
            return;
        var now = _rt.TimeState.Time;
        _due.Clear();
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.DueAt <= now + 1e-9)
                _due.Add(e);
        }
        if (_due.Count == 0)
            return;
        // Earliest first; equal times keep the order they were asked in.
        _due.Sort((a, b) => a.DueAt.CompareTo(b.DueAt));
        _running = true;
        try
        {
            RunDue();
        }
        finally
        {
            _running = false;
        }
        RemoveCancelled();
        _due.Clear();
    }

    private void RunDue()
    {
        foreach (var e in _due)
        {
            if (e.Cancelled)
                continue;
            if (!e.Owner.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Repeat > 0f)
                e.DueAt += e.Repeat;
            else
                e.Cancelled = true;
            e.Owner.Safe(e.Action);
        }
    }

    public void Clear() => _entries.Clear();
}
