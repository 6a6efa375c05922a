using System.Diagnostics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Models that tiles are going to need, built ahead while nothing asks for them: a ripe tile orders its
/// leftover straw, and the reserve builds one hidden copy for every order a little at a time, so that the
/// frame a harvester cuts the tile only moves a finished model under it instead of building one (a straw
/// model is a few kilobytes of objects and components; building them while harvesting made garbage in
/// every frame of play and the collections that follow). One per gameplay scene, made on the first order
/// and gone with the scene. A take with no copy ready builds one on the spot, as before.
/// </summary>
internal sealed class ModelReserve : Behaviour
{
    /// <summary>Milliseconds of a frame spent building copies at most (at least one copy per frame while any is missing).</summary>
    internal const double BuildMsPerFrame = 0.5;

    private sealed class PerGameStatics
    {
        public ModelReserve? s_instance;
    }

    private sealed class Stock
    {
        public required Prefab Template;
        public int Ordered;
        public readonly Stack<GameObject> Ready = new();
    }

    private readonly List<Stock> _stocks = new();

    // Parent of the copies: switched off, so they neither draw nor wake until taken.
    private Transform? _shelf;

    private static ModelReserve? Live
    {
        get
        {
            var s = ServiceRegistry.Current.Get<PerGameStatics>().s_instance;
            return Alive(s) ? s : null;
        }
    }

    private static ModelReserve Instance
    {
        get
        {
            if (Live is { } live)
                return live;
            var go = new GameObject("ModelReserve");
            var reserve = go.AddComponent<ModelReserve>();
            var shelf = new GameObject("Shelf");
            shelf.transform.SetParent(go.transform, false);
            shelf.SetActive(false);
            reserve._shelf = shelf.transform;
            ServiceRegistry.Current.Get<PerGameStatics>().s_instance = reserve;
            return reserve;
        }
    }

    /// <summary>Copies of <paramref name="template"/> built and waiting (tests and tools).</summary>
    internal static int ReadyCount(Prefab template) => Live?.Find(template)?.Ready.Count ?? 0;

    /// <summary>Asks for one copy of <paramref name="template"/> to be ready ahead of a <see cref="Take"/>.</summary>
    public static void Order(Prefab template)
    {
        var reserve = Instance;
        var stock = reserve.Find(template);
        if (stock is null)
        {
            stock = new Stock { Template = template };
            reserve._stocks.Add(stock);
        }
        stock.Ordered++;
    }

    /// <summary>Withdraws an order that will not be taken (the tile was worked before its crop was cut).</summary>
    public static void Cancel(Prefab template)
    {
        if (Live?.Find(template) is { Ordered: > 0 } stock)
            stock.Ordered--;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>, at the template's own local
    /// pose: a ready one when there is one, else built now. <paramref name="ordered"/> says whether it
    /// fills an order made with <see cref="Order"/>.
    /// </summary>
    public static GameObject Take(Prefab template, Transform parent, bool ordered)
    {
        var stock = Live?.Find(template);
        if (stock is not null && ordered && stock.Ordered > 0)
            stock.Ordered--;
        while (stock is not null && stock.Ready.TryPop(out var ready))
        {
            if (!Alive(ready))
                continue;
            ready.transform.SetParent(parent, false);
            return ready;
        }
        return Instantiate(template, parent);
    }

    private Stock? Find(Prefab template)
    {
        foreach (var stock in _stocks)
        {
            if (stock.Template == template)
                return stock;
        }
        return null;
    }

    protected override void Update()
    {
        if (_shelf is null)
            return;
        var start = Stopwatch.GetTimestamp();
        foreach (var stock in _stocks)
        {
            while (stock.Ready.Count < stock.Ordered)
            {
                stock.Ready.Push(Instantiate(stock.Template, _shelf));
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= BuildMsPerFrame)
                    return;
            }
        }
    }

    protected override void OnDestroy()
    {
        var statics = ServiceRegistry.Current.Get<PerGameStatics>();
        if (statics.s_instance == this)
            statics.s_instance = null;
    }
}
