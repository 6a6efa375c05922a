using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

// The price board (one row per warehouse, one column per product) and the own-stock board, built once each
// from the designer's templates. The cells are plain texts; a board sign in the world paints them.
public partial class StockManager
{
    /// <summary>Titles of the own-stock board's four columns: names and amounts of even, then odd products.</summary>
    public static readonly string[] StockColumnTitles = { "Product Names", "Storage Amount", "Product Names", "Storage Amount" };

    /// <summary>Whether the price board has been built.</summary>
    public bool PricesShown => isPrices;

    /// <summary>Whether the own-stock board has been built.</summary>
    public bool StockShown => isStock;

    /// <summary>Builds the price board once: the header row, then one row per warehouse.</summary>
    public void ShowPrices()
    {
        if (isPrices)
            return;
        ShowProductHeader();
        ShowWareHouseState();
        isPrices = true;
    }

    /// <summary>Builds the own-stock board once.</summary>
    public void myStockShow()
    {
        if (isStock)
            return;
        amountText = new Text[MyStockAmount.Length];
        var columns = new Transform?[StockColumnTitles.Length];
        for (var c = 0; c < columns.Length; c++)
        {
            columns[c] = Copy(sProductShowPrefab, sContentContainer)?.transform;
            SetText(Copy(prefabText, columns[c]), StockColumnTitles[c]);
        }
        var names = Enum.GetNames<ProductNames>();
        for (var i = 0; i < MyStockAmount.Length; i++)
        {
            var (nameColumn, amountColumn) = i % 2 == 0 ? (columns[0], columns[1]) : (columns[2], columns[3]);
            var label = Copy(SProductImageText, Copy(prefabProductContainer, nameColumn)?.transform);
            SetText(label, i < names.Length ? names[i] : "");
            SetPicture(label, i);
            var cell = TextOf(Copy(prefabTextPrice, Copy(prefabProductContainer, amountColumn)?.transform));
            if (cell is null)
                continue;
            amountText[i] = cell;
            cell.text = FormatStock(MyStockAmount[i]);
        }
        isStock = true;
    }

    /// <summary>Shows the own stock of one product on its cell.</summary>
    private void UpdateMyStock(int Product)
    {
        if (Product >= 0 && Product < amountText.Length && amountText[Product] is { } cell)
            cell.text = FormatStock(MyStockAmount[Product]);
    }

    private void ShowProductHeader()
    {
        var header = Copy(prefabProductContainer, panelProductContainer);
        if (header?.GetComponentInChildren<Image>(true) is { } image)
            image.color = Color.white;
        var names = Enum.GetNames<ProductNames>();
        for (var p = 0; p < names.Length - 1; p++)
        {
            var label = Copy(SProductImageText, header?.transform);
            SetText(label, names[p]);
            SetPicture(label, p);
        }
    }

    private void ShowWareHouseState()
    {
        var names = Enum.GetNames<ProductNames>();
        foreach (var house in Warehouses)
        {
            SetText(Copy(prefabText, panelboardshow), house.PlaceName);
            var row = Copy(prefabProductContainer, panelProductContainer);
            for (var p = 0; p < names.Length - 1; p++)
            {
                var cell = TextOf(Copy(prefabTextPrice, row?.transform));
                if (cell is null)
                    continue;
                foreach (var product in house.Products)
                {
                    if (product.Name.ToString() != names[p])
                        continue;
                    product.PriceText = cell;
                    cell.text = FormatPrice(product.Price);
                }
            }
        }
    }

    /// <summary>A price as the board shows it: the shortest invariant form (12.5, 30).</summary>
    public static string FormatPrice(float price) => price.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stock amount as the board shows it: a whole number.</summary>
    public static string FormatStock(float amount) => amount.ToString("0", CultureInfo.InvariantCulture);

    private static GameObject? Copy(Prefab? template, Transform? parent) =>
        template is null || parent is null ? null : Instantiate(template, parent);

    private static Text? TextOf(GameObject? go) => go?.GetComponentInChildren<Text>(true);

    private static void SetText(GameObject? go, string text)
    {
        if (TextOf(go) is { } t)
            t.text = text;
    }

    private void SetPicture(GameObject? label, int product)
    {
        if (label?.GetComponentInChildren<Image>(true) is { } image && product < ProductSprites.Length)
            image.sprite = ProductSprites[product];
    }
}
