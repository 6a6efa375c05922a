using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Starts the market's price events on game time: each record of <see cref="Missions"/> begins
/// <see cref="MissionsData.Mission.EventTimeToCome"/> seconds of game time after the level started (so the
/// clock stands still while the game is paused) and runs the stock manager's price routine with its four
/// values. A record begins once per scene unless it repeats (<see cref="MissionsData.Mission.isTrain"/>).
/// </summary>
public class MarketEvents : Behaviour
{
    public StockManager? _StockManager;

    /// <summary>The events; a scene's own copy (their flags change as they run).</summary>
    public MissionsData? Missions;

    /// <summary>Game time since the level started, seconds.</summary>
    private float _clock;

    // Game time of each record's next start (repeating records move on by their own interval).
    private float[] _due = Array.Empty<float>();

    // Each record's log line and routine handle, made at the start with what its event needs: an event that
    // starts in play makes no garbage.
    private string[] _logLines = Array.Empty<string>();
    private Coroutine?[] _handles = Array.Empty<Coroutine?>();

    /// <summary>Game time since the level started, seconds.</summary>
    public float Clock => _clock;

    protected override void Start()
    {
        var count = Missions?.AllMissions.Count ?? 0;
        _due = new float[count];
        _logLines = new string[count];
        _handles = new Coroutine?[count];
        for (var i = 0; i < count; i++)
        {
            var m = Missions!.AllMissions[i];
            _due[i] = Math.Max(0, m.EventTimeToCome);
            _logLines[i] = LogLine(m);
            if (_StockManager is { IsAlive: true } stock)
            {
                stock.PreparePriceEvent(m.WareHouseIndex, (int)m.Type, m.ChangeAmount, m.EventStayTime);
                _handles[i] = stock.ReserveCoroutine();
            }
        }
    }

    private static string LogLine(MissionsData.Mission m) =>
        FormattableString.Invariant($"market event '{m.Name}': {m.Type} at warehouse {m.WareHouseIndex} changes by {m.ChangeAmount} for {m.EventStayTime} s");

    protected override void Update()
    {
        if (Missions is null || _StockManager is not { IsAlive: true } stock)
            return;
        _clock += Time.deltaTime;
        var list = Missions.AllMissions;
        for (var i = 0; i < list.Count && i < _due.Length; i++)
        {
            var m = list[i];
            if ((m.isDone && !m.isTrain) || _clock < _due[i])
                continue;
            m.isDone = true;
            // A repeating record with no interval would start every frame: once a second at most.
            _due[i] += Math.Max(1, m.EventTimeToCome);
            Debug.Log(_logLines[i]);
            var routine = stock.ChangeWarehouseProductPrice(m.WareHouseIndex, (int)m.Type, m.ChangeAmount, m.EventStayTime);
            _handles[i] = stock.StartCoroutine(routine, _handles[i]);
        }
    }
}
