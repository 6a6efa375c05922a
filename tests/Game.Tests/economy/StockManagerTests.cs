/*
 * Checks the stock manager's two boards, its sales and its stored stock, each test on an
 * EconomyKit of its own built from a list of places. A test that needs earlier cash or stock
 * passes a callback that fills the preferences the manager starts from. Sales are judged by the
 * cash and by the host's warnings, additions to the stock by MyStockAmount and the board's texts.
 * A sale takes positions, of the warehouse and of the product within it, while AddtoMySilo takes a
 * ProductNames value.
 */
using Furrow.Engine;
using Furrow.Game.Content;
using static Furrow.Game.StockManager;

namespace Furrow.Game.Tests.economy;

/// <summary>Prices, sales and the own stock of the stock manager, against the preference store.</summary>
public class StockManagerTests
{
    /// <summary>
    /// The two places list Wheat and Corn in opposite order, so the price board comes out right
    /// only if each price is placed by its product and not by its position in the list.
    /// </summary>
    private static readonly (string, (ProductNames, float)[])[] OilAndInn =
    {
        ("OilFactory", new[] { (ProductNames.Wheat, 20f), (ProductNames.Corn, 12.5f) }),
        ("Inn", new[] { (ProductNames.Corn, 30f), (ProductNames.Wheat, 25f), (ProductNames.Meat, 100f) }),
    };

    [Fact]
    public void AFirstStartStoresSixZerosAndTheStockBoardShowsZeroForEveryProduct()
    {
        using var k = new EconomyKit(OilAndInn);

        Assert.Equal("{\"_list\":[0,0,0,0,0,0]}", k.Prefs.GetString(PrefKeys.MyStorage));
        Assert.Equal(new float[6], k.Stock.MyStockAmount);
        Assert.Equal(6, k.Stock.amountText.Length);
        Assert.All(k.Stock.amountText, t => Assert.Equal("0", t.text));
        // Four columns with their titles, names and amounts of even products left, odd ones right.
        var columns = k.Stock.sContentContainer!;
        Assert.Equal(4, columns.childCount);
        Assert.Equal(StockColumnTitles, Enumerable.Range(0, 4).Select(c => columns.GetChild(c).GetChild(0).GetComponentInChildren<Text>()!.text));
        // Child 0 of a column is its title, so the entries are children 1 to 3. Null is the sixth
        // name and has a stock slot like the others, which is why the stock has six entries while
        // the price board shows five products.
        Assert.Equal(new[] { "Wheat", "Rice", "Meat" }, Enumerable.Range(1, 3).Select(i => columns.GetChild(0).GetChild(i).GetComponentInChildren<Text>()!.text));
        Assert.Equal(new[] { "Corn", "Milk", "Null" }, Enumerable.Range(1, 3).Select(i => columns.GetChild(2).GetChild(i).GetComponentInChildren<Text>()!.text));
    }

    [Fact]
    public void ThePriceBoardHasAHeaderAndARowPerWarehouseWithTheTemplateTextWhereAPlaceDoesNotBuy()
    {
        using var k = new EconomyKit(OilAndInn);
        k.Stock.ShowPrices();

        Assert.Equal(new[]
        {
            new[] { "", "Wheat", "Corn", "Rice", "Milk", "Meat" },
            new[] { "OilFactory", "20", "12.5", Markets.NoPrice, Markets.NoPrice, Markets.NoPrice },
            new[] { "Inn", "25", "30", Markets.NoPrice, Markets.NoPrice, "100" },
        }, k.PriceBoard);
        Assert.Equal(Color.white, k.Stock.panelProductContainer!.GetChild(0).GetComponent<Image>()!.color);
        Assert.Same(k.Stock.ProductSprites[2], k.Stock.panelProductContainer.GetChild(0).GetChild(2).GetComponentInChildren<Image>()!.sprite);
    }

    /// <summary>
    /// The credit is price times amount over 40, so 25 × 40 / 40 = 25. The two halves round in
    /// opposite directions: truncation would fail on 7.5 and rounding half up would fail on 2.5.
    /// </summary>
    [Theory]
    [InlineData(25f, 40f, 25)]
    [InlineData(100f, 1f, 2)]   // 2.5 goes to the even neighbour
    [InlineData(100f, 3f, 8)]   // 7.5 goes to the even neighbour
    [InlineData(12.5f, 0f, 0)]
    public void ASaleCreditsPriceOverFortyPerUnitRoundedHalfToEvenAndChangesNoStock(float price, float amount, int credit)
    {
        // Meat stands at position 1 behind a Corn priced at 1, so selling the wrong product would
        // give a different credit in each case but the zero amount.
        using var k = new EconomyKit(p => p.SetInt(PrefKeys.TotalCash, 1000), ("Inn", new[] { (ProductNames.Corn, 1f), (ProductNames.Meat, price) }));

        k.Stock.SaleProduct(0, 1, amount);

        Assert.Equal(1000 + credit, k.Cash);
        Assert.Equal(new float[6], k.Stock.MyStockAmount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ASaleOfANegativeOrMeaninglessAmountCreditsNothingAndIsLogged(float amount)
    {
        using var k = new EconomyKit(p => p.SetInt(PrefKeys.TotalCash, 1000), OilAndInn);

        // Warehouse 1, position 0 is a valid product, so only the amount can cause the refusal.
        // TrySale and SaleProduct each log it once, which makes the two warnings below.
        Assert.False(k.Stock.TrySale(1, 0, amount, out var credit));
        k.Stock.SaleProduct(1, 0, amount);

        Assert.Equal(0, credit);
        Assert.Equal(1000, k.Cash);
        Assert.Equal(2, k.Host.Warnings.Count(w => w.StartsWith("sale refused", StringComparison.Ordinal)));
    }

    /// <summary>
    /// There are warehouses 0 and 1, and the Inn has positions 0 to 2, so 2 and 3 are the first
    /// indexes past the end and -1 is the last one before the start.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 3)]
    public void ASaleAtAWarehouseOrPositionThatDoesNotExistCreditsNothing(int warehouse, int product)
    {
        using var k = new EconomyKit(p => p.SetInt(PrefKeys.TotalCash, 1000), OilAndInn);

        k.Stock.SaleProduct(warehouse, product, 40f);

        Assert.Equal(1000, k.Cash);
        Assert.Single(k.Host.Warnings, w => w.StartsWith("sale refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case overflows in the sum: 100 × 4000 / 40 = 10000 on top of a balance 10 below
    /// the limit. The second overflows in the credit itself; 3.4e38 is still a finite float, so it
    /// is sold and not refused as infinity is.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 4000f)]
    [InlineData(5, 3.4e38f)]
    public void TheCashSaturatesAtTheIntegerLimitInsteadOfWrappingToADebt(int cash, float amount)
    {
        using var k = new EconomyKit(p => p.SetInt(PrefKeys.TotalCash, cash), ("Inn", new[] { (ProductNames.Meat, 100f) }));

        k.Stock.SaleProduct(0, 0, amount);

        Assert.Equal(int.MaxValue, k.Cash);
    }

    [Fact]
    public void AddingToTheOwnStockShowsItAndIgnoresProductsOutsideTheStockAndMeaninglessAmounts()
    {
        using var k = new EconomyKit(OilAndInn);

        k.Stock.AddtoMySilo((int)ProductNames.Rice, 12.4f);
        k.Stock.AddtoMySilo((int)ProductNames.Rice, 30f);
        // 6 and -1 lie just outside the six slots, and the NaN goes to a valid product, so both
        // the index and the amount have to be checked.
        k.Stock.AddtoMySilo(6, 5f);
        k.Stock.AddtoMySilo(-1, 5f);
        k.Stock.AddtoMySilo((int)ProductNames.Milk, float.NaN);

        Assert.Equal(new[] { 0f, 0f, 42.4f, 0f, 0f, 0f }, k.Stock.MyStockAmount);
        // The stock keeps the fraction, 12.4 + 30 = 42.4, while the board shows a whole number.
        Assert.Equal("42", k.Stock.amountText[(int)ProductNames.Rice].text);
        Assert.Equal("0", k.Stock.amountText[(int)ProductNames.Milk].text);
        // Not written until the save hook is raised.
        Assert.Equal("{\"_list\":[0,0,0,0,0,0]}", k.Prefs.GetString(PrefKeys.MyStorage));
    }

    /// <summary>
    /// A short list is filled up with zeros, a long one is cut after six, a negative amount becomes
    /// 0 while its neighbours stay, and text that cannot be parsed gives six zeros.
    /// </summary>
    public static TheoryData<string, float[]> StoredStocks() => new()
    {
        { "{\"_list\":[1,2]}", new[] { 1f, 2f, 0f, 0f, 0f, 0f } },
        { "{\"_list\":[1,2,3,4,5,6,7,8]}", new[] { 1f, 2f, 3f, 4f, 5f, 6f } },
        { "{\"_list\":[]}", new float[6] },
        { "{\"_list\":[1,-2,3,4,5,6]}", new[] { 1f, 0f, 3f, 4f, 5f, 6f } },
        { "not json", new float[6] },
    };

    [Theory]
    [MemberData(nameof(StoredStocks))]
    public void AStoredStockOfAnyLengthOrWithNonsenseIsReadAsSixAmountsWithAWarning(string stored, float[] expected)
    {
        using var k = new EconomyKit(p => p.SetString(PrefKeys.MyStorage, stored), OilAndInn);

        Assert.Equal(expected, k.Stock.MyStockAmount);
        Assert.Equal(6, k.Stock.amountText.Length);
        Assert.Contains(k.Host.Warnings, w => w.Contains("'mystorage'", StringComparison.Ordinal));
        // The board has one entry per product, each with its picture.
        Assert.Equal(6, k.Stock.sContentContainer!.GetChild(0).childCount - 1 + k.Stock.sContentContainer.GetChild(2).childCount - 1);
    }

    [Fact]
    public void ASixEntryStoredStockIsReadWithoutAWarning()
    {
        // Fractions and zeros are valid amounts, so this list must pass unchanged and unreported;
        // a warning here would mean that good data is treated as damaged.
        using var k = new EconomyKit(p => p.SetString(PrefKeys.MyStorage, "{\"_list\":[1,2.5,3,0,10,0]}"), OilAndInn);

        Assert.Equal(new[] { 1f, 2.5f, 3f, 0f, 10f, 0f }, k.Stock.MyStockAmount);
        Assert.DoesNotContain(k.Host.Warnings, w => w.Contains("mystorage", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowingTheBoardsAgainBuildsNothingMore()
    {
        using var k = new EconomyKit(OilAndInn);
        // The counts are taken before either show call, so the boards must already be complete
        // once the kit is built.
        var rows = k.Stock.panelProductContainer!.childCount;
        var columns = k.Stock.sContentContainer!.childCount;

        k.Stock.ShowPrices();
        k.Stock.myStockShow();

        // One header row and one row for each of the two warehouses.
        Assert.Equal(3, rows);
        Assert.Equal(rows, k.Stock.panelProductContainer.childCount);
        Assert.Equal(2, k.Stock.panelboardshow!.childCount);
        Assert.Equal(columns, k.Stock.sContentContainer.childCount);
    }
}
