using Furrow.Engine;
using Furrow.Game.Content;
using static Furrow.Game.StockManager;

namespace Furrow.Game.Tests.economy;

/// <summary>
/// A stock manager with the game's board templates on a headless host, selling at the warehouses given
/// (place name, then product and price pairs), with no game manager: notices go to the log.
/// </summary>
internal sealed class EconomyKit : IDisposable
{
    private readonly GameFixture _fixture = new();

    public EconomyKit(params (string Place, (ProductNames Product, float Price)[] Buys)[] warehouses)
        : this(null, warehouses)
    {
    }

    public EconomyKit(Action<IPreferenceStore>? prefs, params (string Place, (ProductNames Product, float Price)[] Buys)[] warehouses)
    {
        prefs?.Invoke(_fixture.Prefs);
        Root = new GameObject("Economy");
        Stock = Markets.NewStockManager(Root.transform, warehouses.Select(w => new Warehouse
        {
            PlaceName = w.Place,
            Products = w.Buys.Select(b => new Product { Name = b.Product, Price = b.Price }).ToArray(),
        }));
        Host.Step();
    }

    /// <summary>The farm's two markets.</summary>
    public static (string, (ProductNames, float)[])[] Farm => MarketLayout.Sites.Select(s => (s.PlaceName, s.Buys)).ToArray();

    public GameObject Root { get; }

    public StockManager Stock { get; }

    public HeadlessHost Host => _fixture.Host;

    public MemoryPreferenceStore Prefs => _fixture.Prefs;

    /// <summary>Notices posted (with no notice panel they are logged).</summary>
    public string[] Notices => Host.Warnings.Where(w => w.StartsWith("notice without a notice panel: ", StringComparison.Ordinal))
        .Select(w => w["notice without a notice panel: ".Length..]).ToArray();

    /// <summary>The price board as its texts: one row per board row, the place's name first (empty for the header).</summary>
    public string[][] PriceBoard
    {
        get
        {
            var rows = Stock.panelProductContainer!;
            var places = Stock.panelboardshow!;
            var result = new string[rows.childCount][];
            for (var r = 0; r < rows.childCount; r++)
            {
                var row = rows.GetChild(r);
                var cells = new List<string> { r == 0 ? "" : places.GetChild(r - 1).GetComponentInChildren<Text>(true)!.text };
                for (var c = 0; c < row.childCount; c++)
                    cells.Add(row.GetChild(c).GetComponentInChildren<Text>(true)!.text);
                result[r] = cells.ToArray();
            }
            return result;
        }
    }

    public int Cash => Prefs.GetInt(PrefKeys.TotalCash);

    public void Dispose() => _fixture.Dispose();
}
