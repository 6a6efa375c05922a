using System.Numerics;
using Furrow.Engine;
using static Furrow.Game.StockManager;

namespace Furrow.Game.Content;

/// <summary>
/// The farm's markets as plain numbers (world metres, x east, z north; yaw in degrees): two buyers beside
/// the public road, south of it, each with a lay-by where a trailer pulls off the road and stops, a building
/// at the lay-by's far end, and a price board set back behind the lay-by, turned towards the traffic coming
/// from the driveway. Away from the yard, the fields, the barn and every route the levels drive. Also the
/// warehouses' prices, what each trailer load is, and the market's price events.
/// </summary>
public static class MarketLayout
{
    /// <summary>One market: its warehouse record's name, its lay-by, its building and its boards.</summary>
    public sealed record Site(
        string PlaceName,
        FarmLayout.Area LayBy,
        FarmLayout.Area Building,
        float BuildingHeight,
        Vector2 Board,
        float BoardYaw,
        (ProductNames Product, float Price)[] Buys,
        bool OwnStockBoard);

    /// <summary>South edge of the public road's tar, m.</summary>
    public const float RoadSouthEdge = -62.25f;

    /// <summary>Bottom edge of a price board above the ground, m.</summary>
    public const float BoardLift = 2.2f;

    /// <summary>Bottom edge of a board on a building's wall, m: above the door.</summary>
    public const float WallBoardLift = 3.1f;

    /// <summary>Texels per metre of a board on a wall: smaller than a price board, to fit the wall.</summary>
    public const float WallBoardPixelsPerMetre = 130f;

    /// <summary>The lay-bys keep this far from the road's edge so a machine passing on the road is not in one, m.</summary>
    public const float VolumeSetBack = 0.4f;

    public static readonly Site[] Sites =
    {
        new("Grain Elevator",
            new FarmLayout.Area(16f, -67.2f, 40f, RoadSouthEdge),
            new FarmLayout.Area(40f, -68.4f, 48f, -62.6f), 6f,
            new Vector2(25f, -68.4f), 155f,
            new[] { (ProductNames.Wheat, 25f), (ProductNames.Corn, 30f), (ProductNames.Rice, 34f) },
            OwnStockBoard: true),
        new("Village Inn",
            new FarmLayout.Area(-40f, -67.2f, -16f, RoadSouthEdge),
            new FarmLayout.Area(-49f, -68.4f, -40f, -62.6f), 5f,
            new Vector2(-27f, -68.4f), 205f,
            new[] { (ProductNames.Corn, 33f), (ProductNames.Rice, 38f), (ProductNames.Milk, 44f), (ProductNames.Meat, 60f) },
            OwnStockBoard: false),
    };

    /// <summary>What the tipping trailer's loads are (by material name); loads not listed are no product.</summary>
    public static readonly MarketPlace.LoadProduct[] LoadProducts =
    {
        new("Wheat", ProductNames.Wheat),
        new("Sacks", ProductNames.Rice),
        new("Barrels", ProductNames.Milk),
    };

    /// <summary>The price events of a level, in game seconds from its start (a fresh copy per scene: the records keep their state).</summary>
    public static MissionsData Events() => new()
    {
        InstallDate = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        AllMissions =
        {
            new MissionsData.Mission
            {
                Name = "Bakers buy for the harvest festival", EventTimeToCome = 120, WareHouseIndex = 0,
                Type = ProductNames.Wheat, ChangeAmount = 10f, EventStayTime = 60f,
            },
            new MissionsData.Mission
            {
                Name = "Too much rice on the market", EventTimeToCome = 200, WareHouseIndex = 1,
                Type = ProductNames.Rice, ChangeAmount = -8f, EventStayTime = 90f,
            },
        },
    };

    /// <summary>Colours of the product pictures, in product order (Null last).</summary>
    public static readonly Color[] ProductColours =
    {
        new(0.93f, 0.76f, 0.3f),
        new(0.98f, 0.86f, 0.1f),
        new(0.95f, 0.95f, 0.88f),
        new(0.55f, 0.75f, 0.98f),
        new(0.8f, 0.25f, 0.2f),
        new(0.5f, 0.5f, 0.5f),
    };
}
