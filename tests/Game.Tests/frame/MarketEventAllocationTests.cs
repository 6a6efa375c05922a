using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.frame;

/// <summary>
/// A market's price event starts and ends in the middle of play (level 1's bakers raise the price of wheat
/// for a minute): its routine, its wait, its notice and the prices on the board are made ready with the level,
/// so neither its start nor its end makes garbage.
/// </summary>
public class MarketEventAllocationTests
{
    [Fact]
    public void APriceEventInPlayAllocatesNothingAtItsStartOrItsEnd()
    {
        GameplayScene.AutoPlay = true;
        try
        {
            using var f = new GameplayFixture(1, p => p.SetInt(PrefKeys.UnlockLevel, 1), adverts: false);
            var events = EngineObject.FindObjectOfType<MarketEvents>()!;
            var mission = events.Missions!.AllMissions[0];
            var product = events._StockManager!.Warehouses[mission.WareHouseIndex].Products.First(p => p.Name == mission.Type);
            var basePrice = product.Price;

            // A second round each side of the start, then of the end.
            var start = Window(f, events, mission.EventTimeToCome);
            Assert.True(mission.isDone);
            Assert.Equal(basePrice + mission.ChangeAmount, product.Price);
            var end = Window(f, events, mission.EventTimeToCome + mission.EventStayTime);
            Assert.Equal(basePrice, product.Price);

            Assert.True(start == 0, $"the event's start allocated {start} B");
            Assert.True(end == 0, $"the event's end allocated {end} B");
        }
        finally
        {
            GameplayScene.AutoPlay = false;
        }
    }

    /// <summary>Plays up to a second before <paramref name="at"/> on the market's clock; the bytes the next two seconds allocate.</summary>
    private static long Window(GameplayFixture f, MarketEvents events, float at)
    {
        const float frame = 1f / 60f;
        for (var i = 0; i < 60 * 400 && events.Clock < at - 1f; i++)
            f.Host.Step(frame);
        Assert.True(events.Clock >= at - 1f, $"the market's clock stood at {events.Clock:0.0} s, short of {at - 1f:0.0} s");
        // The host keeps the log for the test: given room and emptied, it takes the event's line without growing.
        Debug.Log("market window");
        f.Host.ClearLog();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
            f.Host.Step(frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
