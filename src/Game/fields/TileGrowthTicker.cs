using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Runs the growth and ripening of every running field tile once per rendered frame. One behaviour
/// walks a flat list instead of hundreds of per-tile Update calls; a tile with nothing growing costs two
/// flag tests. Made on demand, one per engine runtime, kept across scene loads (tiles join when they
/// start running and leave when they stop).
/// </summary>
internal sealed class TileGrowthTicker : Behaviour
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public TileGrowthTicker? s_instance;
        public Runtime? s_runtime;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    private static TileGrowthTicker? s_instance
    {
        get => Statics.s_instance;
        set => Statics.s_instance = value;
    }
    private static Runtime? s_runtime
    {
        get => Statics.s_runtime;
        set => Statics.s_runtime = value;
    }

    private readonly List<MainTile?> _tiles = new();
    private bool _ticking;
    private int _holes;

    internal int Count => _tiles.Count - _holes;

    internal static TileGrowthTicker? Current => Alive(s_instance) && s_runtime == Runtime.Current ? s_instance : null;

    private static TileGrowthTicker Instance
    {
        get
        {
            if (Current is { } live)
                return live;
            var go = new GameObject("FieldTileTicker");
            DontDestroyOnLoad(go);
            s_instance = go.AddComponent<TileGrowthTicker>();
            s_runtime = Runtime.Current;
            return s_instance;
        }
    }

    public static void Add(MainTile tile)
    {
        if (tile.TickerIndex >= 0 && Current is { } t && t.Holds(tile))
            return;
        Instance.Insert(tile);
    }

    public static void Remove(MainTile tile)
    {
        if (tile.TickerIndex < 0)
            return;
        if (Current is { } t && t.Holds(tile))
            t.Erase(tile);
        tile.TickerIndex = -1;
    }

    private bool Holds(MainTile tile) => tile.TickerIndex < _tiles.Count && _tiles[tile.TickerIndex] == tile;

    private void Insert(MainTile tile)
    {
        tile.TickerIndex = _tiles.Count;
        _tiles.Add(tile);
    }

    private void Erase(MainTile tile)
    {
        var i = tile.TickerIndex;
        if (_ticking)
        {
            // Keep indices stable while the list is walked; the hole is closed afterwards.
            _tiles[i] = null;
            _holes++;
            return;
        }
        var last = _tiles.Count - 1;
        var moved = _tiles[last];
        _tiles[i] = moved;
        if (moved is not null)
            moved.TickerIndex = i;
        _tiles.RemoveAt(last);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        _ticking = true;
        try
        {
            // Tiles added during the walk start next frame.
            var count = _tiles.Count;
            for (var i = 0; i < count; i++)
            {
                var tile = _tiles[i];
                if (tile is null || !(tile.isSeeded || tile.isGrow))
                    continue;
                try
                {
                    tile.Tick(dt);
                }
                catch (Exception e)
                {
                    Debug.LogError($"{tile.name} (MainTile): {e}");
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_holes > 0)
            Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tiles.Count; read++)
        {
            var tile = _tiles[read];
            if (tile is null)
                continue;
            tile.TickerIndex = write;
            _tiles[write++] = tile;
        }
        _tiles.RemoveRange(write, _tiles.Count - write);
        _holes = 0;
    }

    protected override void OnDestroy()
    {
        foreach (var tile in _tiles)
        {
            if (tile is not null)
                tile.TickerIndex = -1;
        }
        _tiles.Clear();
        _holes = 0;
        if (s_instance == this)
            s_instance = null;
    }
}
