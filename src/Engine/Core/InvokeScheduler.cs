namespace Furrow.Engine;

/// <summary>Delayed and repeating calls made with <see cref="Behaviour.Invoke"/>, in scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Runtime _rt;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

    public InvokeScheduler(Runtime rt) => _rt = rt;

    public void Add(Behaviour owner, Action action, float delay, float repeat)
    {
        _entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            DueAt = _rt.TimeState.Time + MathF.Max(0f, delay),
            Repeat = repeat,
        });
    }

    public void Cancel(Behaviour owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (action is null || e.Action == action))
                e.Cancelled = true;
        }
        _entries.RemoveAll(e => e.Cancelled);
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
        _entries.RemoveAll(e => e.Cancelled);
    }

    public void Clear() => _entries.Clear();
}
