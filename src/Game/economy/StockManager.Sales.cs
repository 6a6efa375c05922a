using System.Collections;
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

// Selling at a warehouse, adding to the own stock, and timed price events.
public partial class StockManager
{
    /// <summary>Units of product that earn exactly the listed price.</summary>
    public const float UnitsPerPrice = 40f;

    /// <summary>
    /// Sells <paramref name="Amount"/> units of the product at position <paramref name="Product"/> of warehouse
    /// <paramref name="WareHouse"/>'s products: credits Price / 40 cash per unit, rounded half to even. Changes
    /// no stock. A sale that cannot be made (see <see cref="TrySale"/>) credits nothing and is logged.
    /// </summary>
    public void SaleProduct(int WareHouse, int Product, float Amount) => TrySale(WareHouse, Product, Amount, out _);

    /// <summary>
    /// The sale of <see cref="SaleProduct"/>; false, crediting nothing, for a warehouse or product position that
    /// does not exist, an amount that is negative, NaN or infinite, or a price that is not a number. The cash
    /// saturates at the integer limit instead of wrapping round to a debt; a price lowered below zero by
    /// events pays nothing rather than taking cash.
    /// </summary>
    public bool TrySale(int wareHouse, int product, float amount, out int credit)
    {
        credit = 0;
        if (wareHouse < 0 || wareHouse >= Warehouses.Count)
            return Refuse($"warehouse {wareHouse} does not exist ({Warehouses.Count} warehouses)");
        var house = Warehouses[wareHouse];
        if (product < 0 || product >= house.Products.Length)
            return Refuse($"'{house.PlaceName}' has no product at position {product} ({house.Products.Length} products)");
        if (!float.IsFinite(amount) || amount < 0f)
            return Refuse($"an amount of {amount.ToString(CultureInfo.InvariantCulture)} cannot be sold");
        var price = house.Products[product].Price;
        if (!float.IsFinite(price))
            return Refuse($"the price of {house.Products[product].Name} at '{house.PlaceName}' is {price.ToString(CultureInfo.InvariantCulture)}");
        var value = MathF.Round(price / UnitsPerPrice * amount, MidpointRounding.ToEven);
        credit = value <= 0f ? 0 : value >= int.MaxValue ? int.MaxValue : (int)value;
        PlayerPrefs.SetInt(PrefKeys.TotalCash, StoredValues.CashPlus(credit));
        if (GameManager.instance is { IsAlive: true } gm)
            gm.updateCash();
        return true;
    }

    private static bool Refuse(string why)
    {
        Debug.LogWarning("sale refused: " + why);
        return false;
    }

    /// <summary>
    /// Adds <paramref name="Amount"/> units to the own stock of product <paramref name="Product"/> (a product
    /// value) and shows it; a product outside the stock is ignored, and so is an amount that is not a number.
    /// The stock never goes below 0. Stored when the save hook is raised.
    /// </summary>
    public void AddtoMySilo(int Product, float Amount)
    {
        if (Product < 0 || Product >= MyStockAmount.Length)
            return;
        if (!float.IsFinite(Amount))
        {
            Debug.LogWarning($"own stock of {(ProductNames)Product}: an amount of {Amount.ToString(CultureInfo.InvariantCulture)} is not added");
            return;
        }
        MyStockAmount[Product] = MathF.Max(0f, MyStockAmount[Product] + Amount);
        UpdateMyStock(Product);
    }

    /// <summary>
    /// A price event: the price of product <paramref name="productIndex"/> (a product value) at warehouse
    /// <paramref name="wareHouseIndex"/> changes by <paramref name="value"/> at once, and changes back after
    /// <paramref name="stayTime"/> seconds of real time (pausing does not hold it). A rise colours the cell
    /// with <see cref="upgradeColor"/> and posts a notice; a fall colours it with <see cref="degradeColor"/>;
    /// the end colours it with <see cref="normalColor"/>. Overlapping events add up while they overlap. An
    /// event for a product the warehouse does not accept changes nothing. Hand the routine to a runner.
    /// </summary>
    public IEnumerator ChangeWarehouseProductPrice(int wareHouseIndex, int productIndex, float value, float stayTime) =>
        (_spareEvents.TryPop(out var spare) ? spare : new PriceEvent(this)).Begin(wareHouseIndex, productIndex, value, stayTime);

    private void ShowPrice(Product product)
    {
        if (product.PriceText is { } cell)
            cell.text = PriceText(product.Price);
    }

    private static void Paint(Product product, Color color)
    {
        if (product.PriceText is { } cell)
            cell.color = color;
    }

    /// <summary>Position of <paramref name="product"/> among warehouse <paramref name="wareHouse"/>'s products, or -1.</summary>
    public int PositionOf(int wareHouse, ProductNames product)
    {
        if (wareHouse < 0 || wareHouse >= Warehouses.Count)
            return -1;
        var products = Warehouses[wareHouse].Products;
        for (var i = 0; i < products.Length; i++)
        {
            if (products[i].Name == product)
                return i;
        }
        return -1;
    }
}
