/*
 * Runs timed price changes on a small market of two places and reads the outcome from the
 * warehouse price, the price cell's text and colour, and the notices. The direct tests start
 * ChangeWarehouseProductPrice as a coroutine on the stock manager and then advance the host with
 * RunFor; the schedule tests let a MarketEvents component start the changes from its missions.
 * Time.timeScale is global, so a test that sets it to 0 puts it back to 1 in a finally block, or
 * later tests would run paused.
 */
using Furrow.Engine;
using static Furrow.Game.StockManager;

namespace Furrow.Game.Tests.economy;

/// <summary>Timed price events: the change, its colours and notice, its end on the real clock, and the market's schedule on game time.</summary>
public class PriceEventTests
{
    private static readonly (string, (ProductNames, float)[])[] Places =
    {
        ("OilFactory", new[] { (ProductNames.Corn, 12f) }),
        ("Inn", new[] { (ProductNames.Corn, 30f), (ProductNames.Wheat, 25f) }),
    };

    /// <summary>
    /// Both indexes are positions in Places, not ProductNames values: warehouse 1 is the Inn, and
    /// its second entry is Wheat at 25.
    /// </summary>
    private static Product Wheat(EconomyKit k) => k.Stock.Warehouses[1].Products[1];

    [Fact]
    public void ARiseShowsAtOnceInItsColourWithOneNoticeAndEndsTenRealSecondsLaterEvenWhilePaused()
    {
        using var k = new EconomyKit(Places);
        var cell = Wheat(k).PriceText!;

        k.Stock.StartCoroutine(k.Stock.ChangeWarehouseProductPrice(1, (int)ProductNames.Wheat, 5f, 10f));

        // No host step comes before this, so the coroutine must apply 25 + 5 = 30 within
        // StartCoroutine itself.
        Assert.Equal(30f, Wheat(k).Price);
        Assert.Equal("30", cell.text);
        Assert.Equal(k.Stock.upgradeColor, cell.color);
        Assert.Equal(new[] { "Prices of <color=red>Wheat</color> High at <color=blue>Inn</color>" }, k.Notices);
        Time.timeScale = 0f;
        try
        {
            // Game time stands still here, so only the real clock can end the event. At 9.8 s it
            // still holds and at 10.2 s it is over; the 0.2 s margins keep rounding in the 0.1 s
            // steps from deciding the result.
            k.Host.RunFor(9.8f, 0.1f);
            Assert.Equal(30f, Wheat(k).Price);
            k.Host.RunFor(0.4f, 0.1f);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        Assert.Equal(25f, Wheat(k).Price);
        Assert.Equal("25", cell.text);
        Assert.Equal(k.Stock.normalColor, cell.color);
        Assert.Single(k.Notices);
    }

    [Fact]
    public void AFallShowsInItsColourWithoutANotice()
    {
        using var k = new EconomyKit(Places);

        k.Stock.StartCoroutine(k.Stock.ChangeWarehouseProductPrice(1, (int)ProductNames.Wheat, -7.5f, 2f));

        Assert.Equal(17.5f, Wheat(k).Price);
        Assert.Equal("17.5", Wheat(k).PriceText!.text);
        Assert.Equal(k.Stock.degradeColor, Wheat(k).PriceText!.color);
        Assert.Empty(k.Notices);
        k.Host.RunFor(2.2f, 0.1f);
        Assert.Equal(25f, Wheat(k).Price);
    }

    [Fact]
    public void OverlappingEventsAddUpWhileTheyOverlapAndEachTakesBackItsOwnChange()
    {
        using var k = new EconomyKit(Places);

        k.Stock.StartCoroutine(k.Stock.ChangeWarehouseProductPrice(1, (int)ProductNames.Wheat, 4f, 2f));
        k.Host.RunFor(1f, 0.1f);
        k.Stock.StartCoroutine(k.Stock.ChangeWarehouseProductPrice(1, (int)ProductNames.Wheat, -10f, 3f));
        // Both changes apply at once: 25 + 4 - 10 = 19.
        Assert.Equal(19f, Wheat(k).Price);
        k.Host.RunFor(1.2f, 0.1f);
        // The first event ended at 2 s and took back only its own 4, so 19 - 4 = 15, while the
        // second has run 1.2 of its 3 s.
        Assert.Equal(15f, Wheat(k).Price);
        // The end of the first event restores the normal colour even though the second still holds
        // the price below 25.
        Assert.Equal(k.Stock.normalColor, Wheat(k).PriceText!.color);
        k.Host.RunFor(2f, 0.1f);
        Assert.Equal(25f, Wheat(k).Price);
    }

    [Fact]
    public void AnEventForAProductThePlaceDoesNotBuyChangesNothing()
    {
        using var k = new EconomyKit(Places);

        // The OilFactory buys only Corn, and there is no warehouse 7. Each call logs one warning,
        // hence the two counted below.
        k.Stock.StartCoroutine(k.Stock.ChangeWarehouseProductPrice(0, (int)ProductNames.Wheat, 5f, 2f));
        k.Stock.StartCoroutine(k.Stock.ChangeWarehouseProductPrice(7, (int)ProductNames.Corn, 5f, 2f));

        Assert.Equal(12f, k.Stock.Warehouses[0].Products[0].Price);
        Assert.Empty(k.Notices);
        Assert.Equal(2, k.Host.Warnings.Count(w => w.StartsWith("price event", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheMarketStartsItsEventsOnGameTimeSoAPausedGameHoldsThemBack()
    {
        using var k = new EconomyKit(Places);
        var events = k.Root.AddComponent<MarketEvents>(e =>
        {
            e._StockManager = k.Stock;
            e.Missions = new MissionsData
            {
                AllMissions =
                {
                    new MissionsData.Mission { Name = "fair", EventTimeToCome = 3, WareHouseIndex = 1, Type = ProductNames.Wheat, ChangeAmount = 5f, EventStayTime = 4f },
                    new MissionsData.Mission { Name = "glut", EventTimeToCome = 6, WareHouseIndex = 0, Type = ProductNames.Corn, ChangeAmount = -2f, EventStayTime = 1f },
                },
            };
        });
        Time.timeScale = 0f;
        try
        {
            // Twenty real seconds exceed both start times, 3 and 6, so a schedule on the real
            // clock would already have changed the price.
            k.Host.RunFor(20f, 0.1f);
            Assert.Equal(25f, Wheat(k).Price);
        }
        finally
        {
            Time.timeScale = 1f;
        }

        // The paused time does not count: the first event is still waiting after 2.8 s of game
        // time and has started by 3.2 s.
        k.Host.RunFor(2.8f, 0.1f);
        Assert.Equal(25f, Wheat(k).Price);
        k.Host.RunFor(0.4f, 0.1f);
        Assert.Equal(30f, Wheat(k).Price);
        Assert.True(events.Missions!.AllMissions[0].isDone);
        Assert.False(events.Missions.AllMissions[1].isDone);
        // At 6.2 s the second event has lowered Corn from 12 to 10 and its single second is not
        // yet over.
        k.Host.RunFor(3f, 0.1f);
        Assert.Equal(10f, k.Stock.Warehouses[0].Products[0].Price);
        k.Host.RunFor(2f, 0.1f);
        // Both over: the first after its 4 s, the second after its 1 s; neither comes again.
        Assert.Equal(25f, Wheat(k).Price);
        Assert.Equal(12f, k.Stock.Warehouses[0].Products[0].Price);
        k.Host.RunFor(10f, 0.1f);
        Assert.Single(k.Notices);
    }

    [Fact]
    public void ARepeatingEventComesAgainAfterItsInterval()
    {
        using var k = new EconomyKit(Places);
        k.Root.AddComponent<MarketEvents>(e =>
        {
            e._StockManager = k.Stock;
            e.Missions = new MissionsData
            {
                AllMissions = { new MissionsData.Mission { EventTimeToCome = 5, WareHouseIndex = 1, Type = ProductNames.Wheat, ChangeAmount = 1f, EventStayTime = 1f, isTrain = true } },
            };
        });

        // Starts fall at about 5, 10 and 15 s, one notice each. The interval runs from start to
        // start; counted from each end, they would fall at 5, 11 and 17 s and only two would fit.
        k.Host.RunFor(16f, 0.1f);

        Assert.Equal(3, k.Notices.Length);
    }
}
