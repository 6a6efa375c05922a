namespace Furrow.Engine;

/// <summary>
/// The behaviours that take one per-frame callback. Adding during a pass defers the newcomer to the
/// next pass; removing takes effect at once (the entry is skipped) and is compacted after the pass.
/// </summary>
internal sealed class BehaviourList
{
    internal struct Slot
    {
        public bool Present;
        public bool Wanted;
    }

    private readonly List<Behaviour> _items = new();
    private readonly int _slot;
    private bool _needsCompact;
    private int _passDepth;

    public BehaviourList(int slot) => _slot = slot;

    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        ref var s = ref b.ListSlots[_slot];
        s.Wanted = true;
        if (s.Present)
            return;
        s.Present = true;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref var s = ref b.ListSlots[_slot];
        if (!s.Wanted)
            return;
        s.Wanted = false;
        _needsCompact = true;
        if (_passDepth == 0)
            Compact();
    }

    /// <summary>Calls the list's callback on each wanted, started behaviour present when the pass began.</summary>
    public void Run(Behaviour.FrameCalls call)
    {
        _passDepth++;
        try
        {
            var n = _items.Count;
            for (var i = 0; i < n; i++)
            {
                var b = _items[i];
                if (!b.ListSlots[_slot].Wanted || !b.Started || !b.IsAlive)
                    continue;
                switch (call)
                {
                    case Behaviour.FrameCalls.Update:
                        b.RunUpdate();
                        break;
                    case Behaviour.FrameCalls.FixedUpdate:
                        b.RunFixedUpdate();
                        break;
                    case Behaviour.FrameCalls.LateUpdate:
                        b.RunLateUpdate();
                        break;
                }
            }
        }
        finally
        {
            _passDepth--;
        }
        if (_needsCompact && _passDepth == 0)
            Compact();
    }

    private void Compact()
    {
        _needsCompact = false;
        // In place, without a capturing predicate: this runs in the frame whenever behaviours switch off.
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var b = _items[i];
            if (b.ListSlots[_slot].Wanted)
                _items[kept++] = b;
            else
                b.ListSlots[_slot].Present = false;
        }
        _items.RemoveRange(kept, _items.Count - kept);
    }
}
