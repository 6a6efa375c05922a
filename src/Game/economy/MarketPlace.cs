using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A place that receives trailers (a grain elevator, an inn, a dairy): bound by name to its warehouse record
/// in the stock manager, it remembers the trailer standing in its receiving volume, checks whether it
/// accepts that trailer's product, and buys the load of a tipping trailer that stops in it: the load is
/// tipped out at the trailer's own rate and, once it is all out (or the trailer drives off), sold at the
/// warehouse's price, or put into the player's own stock at the player's own silo.
/// </summary>
public class MarketPlace : Behaviour
{
    /// <summary>Which product a tipping trailer's load (by its material name) is.</summary>
    [Serializable]
    public struct LoadProduct
    {
        public string Material;

        public StockManager.ProductNames Product;

        public LoadProduct(string material, StockManager.ProductNames product)
        {
            Material = material;
            Product = product;
        }
    }

    public const string NotAccepted = "Sorry we don't accept that type of product";

    /// <summary>Must equal the <see cref="StockManager.Warehouse.PlaceName"/> of one warehouse.</summary>
    public string PlaceName = "";

    /// <summary>The player's own silo: loads go into the own stock instead of being sold.</summary>
    public bool isMySilo;

    public StockManager? _StockManager;

    /// <summary>What each load material is; a material not listed is no product.</summary>
    public LoadProduct[] LoadProducts = Array.Empty<LoadProduct>();

    /// <summary>A trailer is only unloaded while it moves slower than this, m/s: it has stopped in the bay.</summary>
    public float StandStillSpeed = 0.5f;

    private int Index;

    // Bound to a warehouse of this name; an unmatched name buys nothing rather than selling at another place's prices.
    private bool isBound;

    private bool isTrailer;

    private Trolly? TempTrolly;

    // The tipping trailer standing in the volume: it carries the loads this place buys.
    private vo_Kipper? TempKipper;

    // The trailer whose load was last judged, so the refusal notice is posted once per arrival, not every step.
    private IJointAble? _judged;
    private bool _accepted;
    private int _position;
    private StockManager.ProductNames _product = StockManager.ProductNames.Null;

    /// <summary>Units tipped out of the current trailer and not yet paid for.</summary>
    private float _unloaded;

    // A trailer that left the volume and the fixed steps since: paid for once it has stayed away two steps.
    private IJointAble? _away;
    private int _awaySteps;

    /// <summary>Fixed steps a trailer that left must stay away before what was tipped out of it is paid for.</summary>
    public const int AwaySteps = 2;

    /// <summary>The warehouse index this place sells at, or -1 while its name matches no warehouse.</summary>
    public int WarehouseIndex => isBound ? Index : -1;

    /// <summary>A trailer stands in the receiving volume.</summary>
    public bool HasTrailer => isTrailer;

    /// <summary>The trailer standing in the receiving volume (a simple or a tipping trailer), if any.</summary>
    public IJointAble? Trailer => (IJointAble?)TempKipper ?? TempTrolly;

    /// <summary>Units tipped out of the trailer in the bay and not yet paid for.</summary>
    public float Unloaded => _unloaded;

    /// <summary>Raised after every sale or delivery into the own stock: product, units, cash credited.</summary>
    public event Action<StockManager.ProductNames, float, int>? Sold;

    protected override void OnEnable()
    {
        if (!isBound)
            Bind();
    }

    private void Bind()
    {
        var houses = _StockManager?.Warehouses;
        for (var i = 0; houses is not null && i < houses.Count; i++)
        {
            if (string.Equals(houses[i].PlaceName, PlaceName, StringComparison.Ordinal))
            {
                Index = i;
                isBound = true;
                return;
            }
        }
        Debug.LogWarning($"{gameObject.name}: market place '{PlaceName}' matches no warehouse of the stock manager; it buys nothing");
    }

    public void ReceiverEnter(Collider col) => Remember(col);

    public void ReceiverStay(Collider col) => Remember(col);

    public void ReceiverExit(Collider col)
    {
        if (col is null || FindTrailer(col) is null)
            return;
        // Any trailer collider leaving empties the place. A trailer whose other colliders are still inside
        // (a piece of its load hidden as it is tipped out, a wall) is remembered again by their next contact;
        // only one that stays away is paid for what was tipped out so far.
        if (Trailer is { } leaving && _away is null)
        {
            _away = leaving;
            _awaySteps = 0;
        }
        TempTrolly = null;
        TempKipper = null;
        isTrailer = false;
    }

    private void Remember(Collider col)
    {
        if (col is null || FindTrailer(col) is not { } trailer)
            return;
        if (_away is { } away)
        {
            _away = null;
            if (away != trailer)
                SettleSale();
        }
        if (Trailer is { } old && old != trailer)
            SettleSale();
        TempTrolly = trailer as Trolly;
        TempKipper = trailer as vo_Kipper;
        isTrailer = true;
    }

    /// <summary>A simple trailer or a tipping trailer on the collider's object or above it.</summary>
    private static IJointAble? FindTrailer(Collider col) =>
        (IJointAble?)col.GetComponentInParent<Trolly>(true) ?? col.GetComponentInParent<vo_Kipper>(true);

    /// <summary>
    /// Whether this place's warehouse accepts <paramref name="Name"/>, and the product's position among the
    /// warehouse's products (the position a sale takes). A refusal of a real product posts a notice.
    /// </summary>
    internal bool checkingProductAvailble(StockManager.ProductNames Name, out int index)
    {
        index = 0;
        if (isBound && _StockManager is { IsAlive: true } stock)
        {
            var products = stock.Warehouses[Index].Products;
            for (var i = 0; i < products.Length; i++)
            {
                if (products[i].Name == Name)
                {
                    index = i;
                    return true;
                }
            }
        }
        if (Name != StockManager.ProductNames.Null)
            Notification.Note(NotAccepted);
        return false;
    }

    /// <summary>The product a tipping trailer carries, from its material's name; Null for none.</summary>
    public StockManager.ProductNames ProductOf(vo_Kipper kipper)
    {
        if (kipper.LoadShare <= 0f)
            return StockManager.ProductNames.Null;
        var material = kipper.GetMaterialName();
        foreach (var entry in LoadProducts)
        {
            if (string.Equals(entry.Material, material, StringComparison.Ordinal))
                return entry.Product;
        }
        return StockManager.ProductNames.Null;
    }

    protected override void FixedUpdate()
    {
        if (_away is not null && ++_awaySteps >= AwaySteps)
        {
            _away = null;
            SettleSale();
        }
        if (!isTrailer)
            return;
        if (!Alive(TempTrolly) && !Alive(TempKipper))
        {
            // The trailer was removed in the bay (a reset): what it had tipped out is still paid for.
            TempTrolly = null;
            TempKipper = null;
            isTrailer = false;
            SettleSale();
            return;
        }
        if (TempKipper is not { } kipper)
            return;
        if (_judged != kipper)
        {
            if (kipper.LoadShare <= 0f)
                return;
            _judged = kipper;
            _product = ProductOf(kipper);
            _accepted = isBound && checkingProductAvailble(_product, out _position);
        }
        if (!_accepted || Speed(kipper) > StandStillSpeed)
            return;
        _unloaded += kipper.UnloadStep() * kipper.MaxStorage;
        if (kipper.LoadShare <= 0f)
            SettleSale();
    }

    private static float Speed(vo_Kipper kipper) =>
        kipper.GetComponent<Rigidbody>() is { } body ? body.velocity.Length() : 0f;

    /// <summary>Pays for (or stores) what was tipped out of the trailer in the bay.</summary>
    private void SettleSale()
    {
        var units = _unloaded;
        _unloaded = 0f;
        _judged = null;
        if (units <= 0f || !_accepted || _StockManager is not { IsAlive: true } stock)
            return;
        // Whole units only: a sliver left by the last step's rounding is not worth a line on the notice.
        units = MathF.Round(units, MidpointRounding.ToEven);
        var credit = 0;
        if (isMySilo)
        {
            stock.AddtoMySilo((int)_product, units);
            Notification.Note(string.Create(CultureInfo.InvariantCulture, $"{units:0} {_product} stored in your silo"));
        }
        else if (stock.TrySale(Index, _position, units, out credit))
        {
            Notification.Note(string.Create(CultureInfo.InvariantCulture,
                $"Sold {units:0} {_product} at {PlaceName} for <color=yellow>{credit}</color>"));
        }
        else
        {
            Notification.Note($"{PlaceName} could not buy that load");
            return;
        }
        Sold?.Invoke(_product, units, credit);
    }
}
