namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    // Trigger pairs and their lists are pooled, but a pool that grows only when play first needs more grows
    // in play: the first time a machine drives into a field of tile volumes, the first time an implement
    // touches more tiles at once than ever before. So they are grown ahead, while the scene is built: for
    // every trigger volume beyond the most the world has held, room for a few more pairs of it and a short
    // list, and once a few long lists for the wide volumes that touch dozens at once (a header, a field's
    // whole-field volume). A collider rebuilt in play comes back to a count already reached: nothing grows.

    /// <summary>Pairs made ready per trigger volume: a tile touches a machine's body, its work volume and a wheel or two.</summary>
    private const int PairsPerTrigger = 2;

    /// <summary>Long lists made ready of each length from 8 to 128 pairs.</summary>
    private const int LongListsPerLength = 4;

    private int _triggersHeld;
    private int _mostTriggersHeld;

    private void TriggerAdded()
    {
        _triggersHeld++;
        if (_triggersHeld <= _mostTriggersHeld)
            return;
        if (_mostTriggersHeld == 0)
        {
            for (var capacity = ShortPairList * 2; capacity <= ShortPairList * 32; capacity *= 2)
            {
                for (var i = 0; i < LongListsPerLength; i++)
                    GiveBackPairList(new List<TriggerPair>(capacity));
            }
        }
        _mostTriggersHeld = _triggersHeld;
        for (var i = 0; i < PairsPerTrigger; i++)
            _triggerPool.Push(new TriggerPair());
        _pairLists[0].Push(new List<TriggerPair>(ShortPairList));
        // Grown by doubling, as the lists themselves would: the room is what the most volumes could pair up.
        var pairs = _mostTriggersHeld * PairsPerTrigger;
        var room = _triggerPairs.EnsureCapacity(0);
        if (room < pairs)
            _triggerPairs.EnsureCapacity(Math.Max(pairs, room * 2));
        _listened.EnsureCapacity(pairs);
        _entered.EnsureCapacity(pairs);
        _exits.EnsureCapacity(pairs);
        _recheck.EnsureCapacity(pairs);
        _triggerExits.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs * 2);
        _delivering.EnsureCapacity(pairs * 2);
        // What a moving volume's box finds in the trigger tree: at most every trigger volume.
        _hits.EnsureCapacity(_mostTriggersHeld);
        _movedHomes.EnsureCapacity(_mostTriggersHeld);
    }

    private void TriggerRemoved() => _triggersHeld--;
}
