using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Warehouses, prices and the player's own stock: the places that buy products (each with the products it
/// accepts and a price per product), the own stock kept in the preference store, and the two boards that
/// show them (prices per place and product; own stock per product). Sales, stock changes and timed price
/// events are in the other parts of this class.
/// </summary>
public partial class StockManager : Behaviour
{
    /// <summary>The products; every per-product array has one entry per name, Null included.</summary>
    public enum ProductNames
    {
        Wheat = 0,
        Corn = 1,
        Rice = 2,
        Milk = 3,
        Meat = 4,
        Null = 5,
    }

    /// <summary>Entries of every per-product array: one per product name, Null included.</summary>
    public const int ProductCount = 6;

    /// <summary>A product a warehouse accepts and what it pays: <see cref="Price"/> for 40 units.</summary>
    [Serializable]
    public class Product
    {
        public ProductNames Name;

        /// <summary>Cash for 40 units of the product (a unit earns Price / 40).</summary>
        public float Price;

        /// <summary>The price board's cell of this price; empty until the board is built.</summary>
        [NonSerialized]
        public Text? PriceText;
    }

    /// <summary>A place that buys products.</summary>
    [Serializable]
    public class Warehouse
    {
        /// <summary>Shown on the price board; the key market places and the map find the place by.</summary>
        public string PlaceName = "";

        /// <summary>What the place accepts, in board order; a product absent here is not accepted.</summary>
        public Product[] Products = Array.Empty<Product>();

        /// <summary>Where the place stands (the map's target).</summary>
        public Transform? location;
    }

    /// <summary>Column of place names on the price board.</summary>
    public Transform? panelboardshow;

    /// <summary>A text cell: place names and column titles.</summary>
    public Prefab? prefabText;

    /// <summary>Rows of the price board: the header row first, then one row per warehouse.</summary>
    public Transform? panelProductContainer;

    /// <summary>A row; its image turns white when it is the header row.</summary>
    public Prefab? prefabProductContainer;

    /// <summary>A cell with one text: prices and stock amounts.</summary>
    public Prefab? prefabTextPrice;

    /// <summary>The own-stock board.</summary>
    public Transform? sContentContainer;

    /// <summary>One column of the own-stock board.</summary>
    public Prefab? sProductShowPrefab;

    /// <summary>A product label: the product's picture (an image) and its name (a text).</summary>
    public Prefab? SProductImageText;

    /// <summary>A price cell while its price is raised, while it is lowered, and after the change ends.</summary>
    public Color upgradeColor = new(0.1f, 0.75f, 0.2f);

    public Color degradeColor = new(0.85f, 0.15f, 0.1f);

    public Color normalColor = Color.white;

    /// <summary>The places that buy; a place's position here is its warehouse index.</summary>
    public List<Warehouse> Warehouses = new();

    /// <summary>Own stock per product (index = product value), product units; replaced at start by the stored stock.</summary>
    public float[] MyStockAmount = new float[ProductCount];

    private bool isPrices;

    private bool isStock;

    /// <summary>The own-stock board's amount cells, one per stock entry (filled when the board is built).</summary>
    public Text[] amountText = Array.Empty<Text>();

    /// <summary>Preference key of the own stock.</summary>
    public string dataName = PrefKeys.MyStorage;

    /// <summary>Pictures of the products in product order (at least one per stock entry).</summary>
    public Sprite[] ProductSprites = Array.Empty<Sprite>();

    /// <summary>The scene's stock manager, while one is alive.</summary>
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public StockManager? Current;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    public static StockManager? Current
    {
        get => Statics.Current;
        private set => Statics.Current = value;
    }

    protected override void Awake()
    {
        Current = this;
        StroageHopper.OwnStock ??= static (manager, product) => manager.OwnStockOf(product);
    }

    protected override void OnDestroy()
    {
        if (Current == this)
            Current = null;
    }

    protected override void Start()
    {
        if (GameManager.instance is { IsAlive: true } gm)
            gm.SaveDataDelegate += SaveData;
        LoadStock();
        ShowPrices();
        myStockShow();
    }

    /// <summary>The own stock of <paramref name="product"/>; 0 for a product outside the stock.</summary>
    public float OwnStockOf(ProductNames product)
    {
        var i = (int)product;
        return i >= 0 && i < MyStockAmount.Length ? MyStockAmount[i] : 0f;
    }

    /// <summary>Reads the stored own stock (writing six zeros first when there is none).</summary>
    private void LoadStock()
    {
        DataHandler.dataName = dataName;
        if (!PlayerPrefs.HasKey(dataName))
            DataHandler.Save(NormalisedStock(MyStockAmount, null));
        DataHandler.dataName = dataName;
        MyStockAmount = NormalisedStock(DataHandler.GetArray<float>(), dataName);
    }

    /// <summary>
    /// Exactly one finite, non-negative amount per product. A stored array of another length (an old build,
    /// a hand edit, damage) would show entries without a product picture or lose products: it is cut or
    /// padded with zeros, and anything that is not an amount reads as 0, with a warning naming the key.
    /// </summary>
    internal static float[] NormalisedStock(float[]? stored, string? key)
    {
        var result = new float[ProductCount];
        var problems = new List<string>();
        var length = stored?.Length ?? 0;
        if (length != ProductCount)
            problems.Add($"{length} entries instead of {ProductCount}");
        for (var i = 0; i < Math.Min(length, ProductCount); i++)
        {
            var v = stored![i];
            if (float.IsFinite(v) && v >= 0f)
                result[i] = v;
            else
                problems.Add(FormattableString.Invariant($"entry {i} is {v}"));
        }
        if (key is not null && problems.Count > 0)
            Debug.LogWarning($"stored own stock '{key}' has {string.Join(", ", problems)}; using {ProductCount} amounts, 0 where none was readable");
        return result;
    }

    /// <summary>Writes the own stock (the save hook's part of the stock manager).</summary>
    private void SaveData()
    {
        // The JSON store's key is shared with every other saver: set it right before the write.
        DataHandler.dataName = dataName;
        DataHandler.Save(MyStockAmount);
    }
}
