/*
 * Checks how a market takes a trailer's load: which warehouse it binds to, which products it buys,
 * when it pays and how much. The nested rig builds one real trailer standing in one trigger
 * volume, so each physics step feeds the market its contacts through a relay, while some tests
 * call the receiver methods directly. A typical test gives the trailer a load, runs simulated
 * seconds, then compares the load share, the stored cash and the notices. Cash starts at 1000, and
 * a sale pays price times units divided by 40, rounded to a whole number.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using static Furrow.Game.StockManager;

namespace Furrow.Game.Tests.economy;

/// <summary>Market places: binding to their warehouse, recognising trailers, accepting and refusing loads.</summary>
public class MarketPlaceTests
{
    /// <summary>The real tipping trailer on flat ground, standing (empty) in a market's receiving volume, and a stock manager.</summary>
    private sealed class Rig : MachineOnFlat
    {
        /// <summary>
        /// Builds the whole scene in dependency order: trailer and ground come from the base class,
        /// then the stock manager, then the market that refers to it. The order of the warehouses
        /// matters, because a market's WarehouseIndex is a position in this list.
        /// </summary>
        public Rig(string place, bool mySilo = false, params (string, (ProductNames, float)[])[] warehouses)
            : base(VehicleIds.TippingTrailer, groundSize: 200f, prefs: p => p.SetInt(PrefKeys.TotalCash, 1000))
        {
            Kipper = Machine.GetComponent<vo_Kipper>()!;
            Stock = Markets.NewStockManager(new GameObject("Economy").transform, warehouses.Select(w => new Warehouse
            {
                PlaceName = w.Item1,
                Products = w.Item2.Select(b => new Product { Name = b.Item1, Price = b.Item2 }).ToArray(),
            }));
            var go = new GameObject("Receiver") { layer = LayerMask.IgnoreRaycastLayer };
            go.transform.position = Vector3.Zero;
            // The box spans 8 by 10 metres around the origin and reaches from the ground to 3
            // metres. As a trigger it reports the trailer's colliders without blocking them.
            go.AddComponent<BoxCollider>(b =>
            {
                b.isTrigger = true;
                b.size = new Vector3(8f, 3f, 10f);
                b.center = new Vector3(0f, 1.5f, 0f);
            });
            Market = go.AddComponent<MarketPlace>(m =>
            {
                m.PlaceName = place;
                m.isMySilo = mySilo;
                m._StockManager = Stock;
                m.LoadProducts = MarketLayout.LoadProducts;
            });
            // The relay forwards physics contacts to the market's methods by name. Stay is needed
            // as well as Enter: after one collider's exit has emptied the place, the next Stay
            // from another collider occupies it again.
            var relay = go.AddComponent<TriggerDetector>();
            relay.Enter = new TriggerDetector.TrigEvent();
            relay.Enter.AddPersistentListener(Market, nameof(MarketPlace.ReceiverEnter));
            relay.Stay = new TriggerDetector.TrigEvent();
            relay.Stay.AddPersistentListener(Market, nameof(MarketPlace.ReceiverStay));
            relay.Exit = new TriggerDetector.TrigEvent();
            relay.Exit.AddPersistentListener(Market, nameof(MarketPlace.ReceiverExit));
            // Two steps let the market bind to its warehouse and notice the empty trailer, so
            // tests can read WarehouseIndex and Trailer straight after construction.
            Steps(2);
        }

        public vo_Kipper Kipper { get; }

        public StockManager Stock { get; }

        public MarketPlace Market { get; }

        public int Cash => Prefs.GetInt(PrefKeys.TotalCash);

        /// <summary>
        /// There is no notice panel in this rig, so a notice ends up in the host's warnings behind
        /// a fixed prefix. Filtering on the prefix and cutting it off leaves the bare notice texts
        /// in the order they were raised.
        /// </summary>
        public string[] Notices => Host.Warnings.Where(w => w.StartsWith("notice without a notice panel: ", StringComparison.Ordinal))
            .Select(w => w["notice without a notice panel: ".Length..]).ToArray();

        /// <summary>Loads the trailer, which stands in the volume, with a piece load by index or the wheat heap.</summary>
        public void LoadAndPark(vo_Kipper.typesEnum kind, int index) => Kipper.SetMaterial(kind, index, true);
    }

    /// <summary>
    /// Inn is deliberately not first: a binding that fell back to index 0 would show up as a wrong
    /// index or as a sale at the oil factory's prices.
    /// </summary>
    private static readonly (string, (ProductNames, float)[])[] OilAndInn =
    {
        ("OilFactory", new[] { (ProductNames.Milk, 10f) }),
        ("Inn", new[] { (ProductNames.Wheat, 24f), (ProductNames.Corn, 30f) }),
    };

    [Fact]
    public void APlaceBindsToTheWarehouseOfItsExactName()
    {
        using var r = new Rig("Inn", false, OilAndInn);

        Assert.Equal(1, r.Market.WarehouseIndex);
        Assert.DoesNotContain(r.Host.Warnings, w => w.Contains("matches no warehouse", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three names cover a difference in case, a trailing space and a name that is missing
    /// altogether; matching neither trims nor ignores case.
    /// </summary>
    [Theory]
    [InlineData("inn")]
    [InlineData("Inn ")]
    [InlineData("Silo")]
    public void APlaceWhoseNameMatchesNoWarehouseStaysUnboundWarnsAndBuysNothing(string name)
    {
        using var r = new Rig(name, false, OilAndInn);

        Assert.Equal(-1, r.Market.WarehouseIndex);
        Assert.Single(r.Host.Warnings, w => w.Contains($"'{name}' matches no warehouse", StringComparison.Ordinal));
        // A load the first warehouse would buy is not sold at its prices.
        r.LoadAndPark(vo_Kipper.typesEnum.Count, 1);
        // Twelve seconds is long enough for a full load to be tipped. Had the place fallen back to
        // the oil factory, the 1000 units of milk would have brought 250.
        r.Seconds(12f);
        Assert.Equal(1000, r.Cash);
        Assert.Equal(1f, r.Kipper.LoadShare);
    }

    /// <summary>
    /// Corn is second in the inn's list, hence position 1. A refusal sets the position to 0, which
    /// is also a valid position, so callers must go by the returned bool. Of the two refusals, milk
    /// raises the notice and Null stays silent.
    /// </summary>
    [Fact]
    public void TheAcceptanceCheckGivesThePositionOrOneNoticeAndNeverOneForNoProduct()
    {
        using var r = new Rig("Inn", false, OilAndInn);

        Assert.True(r.Market.checkingProductAvailble(ProductNames.Corn, out var corn));
        Assert.Equal(1, corn);
        Assert.False(r.Market.checkingProductAvailble(ProductNames.Milk, out var milk));
        Assert.Equal(0, milk);
        Assert.False(r.Market.checkingProductAvailble(ProductNames.Null, out _));

        Assert.Equal(new[] { MarketPlace.NotAccepted }, r.Notices);
    }

    [Fact]
    public void AWheatHeapIsTippedOutAtTheTrailersRateAndSoldWhenItIsAllOut()
    {
        using var r = new Rig("Inn", false, OilAndInn);
        var sold = new List<(ProductNames, float, int)>();
        r.Market.Sold += (p, units, cash) => sold.Add((p, units, cash));

        r.LoadAndPark(vo_Kipper.typesEnum.Scale, 0);
        // After five seconds about half the load is out, roughly 100 units a second, yet the cash
        // is unchanged because payment waits until the trailer is empty.
        r.Seconds(5f);

        Assert.True(r.Market.HasTrailer);
        Assert.Same(r.Kipper, r.Market.Trailer);
        Assert.InRange(r.Kipper.LoadShare, 0.45f, 0.56f);
        Assert.Equal(1000, r.Cash);
        r.Seconds(6f);
        Assert.True(r.Kipper.IsEmpty);
        // 1000 units at 24 for 40: 600.
        Assert.Equal(1600, r.Cash);
        Assert.Equal(new[] { (ProductNames.Wheat, 1000f, 600) }, sold);
        Assert.Equal(new[] { "Sold 1000 Wheat at Inn for <color=yellow>600</color>" }, r.Notices);
        // The empty trailer still stands in the volume; the extra seconds show that it is not paid
        // for a second time.
        r.Seconds(3f);
        Assert.Equal(1600, r.Cash);
    }

    [Theory]
    [InlineData(2, 1)] // logs: no product
    [InlineData(4, 1)] // bales: no product
    public void ALoadThatIsNoProductIsLeftOnTheTrailerWithoutANotice(int pieceLoad, int warehouse)
    {
        using var r = new Rig(OilAndInn[warehouse].Item1, false, OilAndInn);

        r.LoadAndPark(vo_Kipper.typesEnum.Count, pieceLoad);
        r.Seconds(12f);

        Assert.Equal(1f, r.Kipper.LoadShare);
        Assert.Equal(1000, r.Cash);
        Assert.Empty(r.Notices);
    }

    [Fact]
    public void AProductThePlaceDoesNotBuyIsRefusedWithOneNoticeAndStaysOnTheTrailer()
    {
        using var r = new Rig("Inn", false, OilAndInn);

        // Barrels are milk, which the inn does not buy.
        r.LoadAndPark(vo_Kipper.typesEnum.Count, 1);
        r.Seconds(12f);

        Assert.True(r.Market.HasTrailer);
        Assert.Equal(1f, r.Kipper.LoadShare);
        Assert.Equal(1000, r.Cash);
        Assert.Equal(new[] { MarketPlace.NotAccepted }, r.Notices);
    }

    /// <summary>
    /// A piece counts towards the load while it is still a child of the trailer's load, so
    /// unparenting it is enough to lose it. Units are rounded before the price is applied, and the
    /// cash is rounded again. With 12 pieces, for example, 10 remain: 833 units, 208.25 rounded to
    /// 208, so 1208 in all.
    /// </summary>
    [Fact]
    public void PiecesThatFellOffAreNotPaidFor()
    {
        using var r = new Rig("OilFactory", false, OilAndInn);
        r.Kipper.SetMaterial(vo_Kipper.typesEnum.Count, 1, true);
        var pieces = r.Kipper.countMaterials[1].Pieces;
        // Two pieces of the barrels knocked off before the trailer reaches the market.
        foreach (var piece in pieces.Take(2))
            piece.transform.SetParent(null, true);
        var share = (pieces.Count - 2) / (float)pieces.Count;
        Assert.Equal(share, r.Kipper.LoadShare);

        r.Seconds(12f);

        Assert.Equal(1000 + (int)MathF.Round(10f / 40f * MathF.Round(1000f * share, MidpointRounding.ToEven), MidpointRounding.ToEven), r.Cash);
    }

    [Fact]
    public void AtThePlayersOwnSiloTheLoadGoesIntoTheOwnStockInsteadOfBeingSold()
    {
        // The place is named Inn, which does buy wheat, so unchanged cash shows that the silo flag
        // takes precedence over selling.
        using var r = new Rig("Inn", true, OilAndInn);

        r.LoadAndPark(vo_Kipper.typesEnum.Scale, 0);
        r.Seconds(11f);

        Assert.Equal(1000, r.Cash);
        Assert.Equal(1000f, r.Stock.MyStockAmount[(int)ProductNames.Wheat]);
        Assert.Equal("1000", r.Stock.amountText[(int)ProductNames.Wheat].text);
    }

    [Fact]
    public void ASimpleTrailerIsRecognisedAndAColliderWithoutATrailerIsIgnored()
    {
        using var r = new Rig("Inn", false, OilAndInn);
        // The bed's collider sits on a child while the Trolly component is on its parent, so the
        // market has to get from the collider to the trailer that owns it.
        var trolly = new GameObject("Trolly");
        trolly.AddComponent<Trolly>();
        var bed = new GameObject("Trailler");
        bed.transform.SetParent(trolly.transform, false);
        var bedCollider = bed.AddComponent<BoxCollider>();
        var stranger = new GameObject("Cow").AddComponent<BoxCollider>();

        // The (empty) tipping trailer of the rig stands in the volume already.
        Assert.Same(r.Kipper, r.Market.Trailer);
        // No physics step runs between these direct calls, so the tipping trailer's own contacts
        // cannot reclaim the place. A recognised trailer replaces the current one, and an exit by
        // a stranger changes nothing.
        r.Market.ReceiverEnter(stranger);
        Assert.Same(r.Kipper, r.Market.Trailer);
        r.Market.ReceiverEnter(bedCollider);
        Assert.True(r.Market.HasTrailer);
        Assert.Same(trolly.GetComponent<Trolly>(), r.Market.Trailer);
        r.Market.ReceiverExit(stranger);
        Assert.Same(trolly.GetComponent<Trolly>(), r.Market.Trailer);
        r.Market.ReceiverExit(bedCollider);
        Assert.False(r.Market.HasTrailer);
        Assert.Empty(r.Notices);
    }

    [Fact]
    public void OneColliderOfATrailerLeavingEmptiesThePlaceButTheLoadIsPaidForOnceWhenItIsAllOut()
    {
        using var r = new Rig("Inn", false, OilAndInn);
        r.LoadAndPark(vo_Kipper.typesEnum.Scale, 0);
        r.Seconds(5f);
        var wall = r.Kipper.GetComponentsInChildren<Collider>().First(c => c.name == "WallLeft");

        // The exit is simulated for one wall while the trailer itself stays put. The final 600
        // covers all 1000 units, so what was tipped before the exit is not lost.
        r.Market.ReceiverExit(wall);

        Assert.False(r.Market.HasTrailer);
        Assert.Null(r.Market.Trailer);
        // Its other colliders still inside make the place occupied again at their next contact.
        r.Steps(1);
        Assert.True(r.Market.HasTrailer);
        r.Seconds(7f);
        Assert.Equal(1600, r.Cash);
    }

    [Fact]
    public void APieceLoadIsPaidForInOneSaleThoughItsPiecesVanishOneByOneAsItIsTipped()
    {
        using var r = new Rig("OilFactory", false, OilAndInn);
        var sold = new List<(ProductNames, float, int)>();
        r.Market.Sold += (p, units, cash) => sold.Add((p, units, cash));

        // Barrels are milk: 1000 units at 10 for 40.
        r.LoadAndPark(vo_Kipper.typesEnum.Count, 1);
        r.Seconds(12f);

        Assert.Equal(new[] { (ProductNames.Milk, 1000f, 250) }, sold);
        Assert.Equal(1250, r.Cash);
    }

    /// <summary>
    /// Moving the trailer 40 metres away ends the tipping early, and the part already out is paid
    /// for. If 500 units were out, the inn would pay 500 times 24 divided by 40, which is 300.
    /// </summary>
    [Fact]
    public void ATrailerThatLeavesHalfWayIsPaidForWhatWasTippedOut()
    {
        using var r = new Rig("Inn", false, OilAndInn);
        r.LoadAndPark(vo_Kipper.typesEnum.Scale, 0);
        r.Seconds(5f);

        r.Machine.transform.position = new Vector3(40f, 0.05f, 0f);
        // Passes the new position on to the physics world, so the next step sees the trailer
        // outside the volume.
        Physics.SyncTransforms();
        r.Seconds(1f);
        var share = r.Kipper.LoadShare;
        var tipped = (1f - share) * r.Kipper.MaxStorage;
        // The share is measured before this second and compared after it, which shows that tipping
        // has really stopped.
        r.Seconds(1f);

        Assert.False(r.Market.HasTrailer);
        Assert.Equal(0f, r.Market.Unloaded);
        Assert.InRange(tipped, 400f, 560f);
        Assert.Equal(1000 + (int)MathF.Round(24f / 40f * MathF.Round(tipped, MidpointRounding.ToEven), MidpointRounding.ToEven), r.Cash);
        Assert.Equal(share, r.Kipper.LoadShare);
    }

    [Fact]
    public void ATrailerRemovedInTheBayIsPaidForWhatItHadTippedOut()
    {
        using var r = new Rig("Inn", false, OilAndInn);
        r.LoadAndPark(vo_Kipper.typesEnum.Scale, 0);
        r.Seconds(4f);
        var tipped = (1f - r.Kipper.LoadShare) * r.Kipper.MaxStorage;
        var sold = new List<(ProductNames Product, float Units, int Cash)>();
        // Subscribing after four seconds of tipping also shows that nothing had been reported by
        // then: the single sale caught here comes from the removal. The load is measured
        // beforehand, while the trailer still exists.
        r.Market.Sold += (p, units, cash) => sold.Add((p, units, cash));

        EngineObject.Destroy(r.Machine);
        r.Seconds(0.5f);

        Assert.False(r.Market.HasTrailer);
        Assert.InRange(tipped, 300f, 450f);
        // What was tipped by the time it went (a step more than measured, at most).
        var sale = Assert.Single(sold);
        Assert.InRange(sale.Units, MathF.Round(tipped), MathF.Round(tipped) + 3f);
        Assert.Equal(1000 + sale.Cash, r.Cash);
    }
}
