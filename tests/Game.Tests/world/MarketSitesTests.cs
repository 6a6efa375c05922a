using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.world;

/// <summary>
/// The markets on the farm: reachable from the yard by the driveway and the road, on flat solid ground, with
/// nothing of theirs where the levels put or work machines or on the routes between those places, and their
/// receiving volumes off the road so a machine driving past is not taken for a delivery.
/// </summary>
public class MarketSitesTests
{
    private sealed class Farm : IDisposable
    {
        private readonly GameFixture _game = new();

        public Farm()
        {
            var world = new GameObject("World");
            FarmWorld.Build(world.transform);
            Stock = Markets.Build(world.transform);
            _game.Host.Step();
        }

        public StockManager Stock { get; }

        public void Dispose() => _game.Dispose();
    }

    private static readonly Vector3 Lift = new(0f, 1.2f, 0f);

    [Theory]
    [MemberData(nameof(FarmWorldTests.PlacesTheLevelsUse), MemberType = typeof(FarmWorldTests))]
    public void NothingOfTheMarketsStandsWhereTheLevelsPutOrWorkMachines(string place, float minX, float minZ, float maxX, float maxZ)
    {
        using var farm = new Farm();
        var centre = new Vector3((minX + maxX) * 0.5f, 2.1f, (minZ + maxZ) * 0.5f);
        var half = new Vector3((maxX - minX) * 0.5f, 1.9f, (maxZ - minZ) * 0.5f);

        var hits = Physics.OverlapBox(centre, half, Quaternion.Identity, LayerMask.Everything, QueryTriggerInteraction.Collide)
            .Where(c => c.GetComponentInParent<MarketPlace>() is not null || c.transform.IsChildOf(farm.Stock.transform.parent!)).ToList();

        Assert.True(hits.Count == 0, $"{place}: {string.Join(", ", hits.Select(c => c.name))}");
    }

    [Theory]
    [MemberData(nameof(FarmWorldTests.Routes), MemberType = typeof(FarmWorldTests))]
    public void TheFarmsRoutesStayOpen(string route, Vector2[] points) => AssertOpen(route, points);

    public static TheoryData<string> SiteNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in MarketLayout.Sites)
            data.Add(s.PlaceName);
        return data;
    }

    [Theory]
    [MemberData(nameof(SiteNames))]
    public void EachLayByIsReachedFromTheYardByTheDrivewayAndTheRoadAndItsGroundIsFlatAndSolid(string name)
    {
        var site = MarketLayout.Sites.Single(s => s.PlaceName == name);
        var a = site.LayBy;
        // Down the driveway, along the road to the lay-by's near end, and into it to its far stop line.
        var towards = MathF.Sign(a.Centre.X);
        var near = towards > 0 ? a.MinX : a.MaxX;
        var far = towards > 0 ? a.MaxX - 4f : a.MinX + 4f;
        AssertOpen(name, new Vector2[] { new(0f, -6f), new(0f, -59f), new(near - towards * 6f, -59f), new(near + towards * 4f, a.Centre.Y), new(far, a.Centre.Y) });

        using var farm = new Farm();
        foreach (var (x, z) in new[] { (a.MinX + 1f, a.MinZ + 0.6f), (a.MaxX - 1f, a.MinZ + 0.6f), (a.Centre.X, a.Centre.Y), (a.MinX + 1f, a.MaxZ - 0.5f) })
        {
            Assert.True(Physics.Raycast(new Vector3(x, 0.5f, z), -Vector3.UnitY, out var hit, 2f, LayerMask.Everything, QueryTriggerInteraction.Ignore),
                $"{name}: no ground under ({x}, {z})");
            Assert.InRange(hit.point.Y, FarmLayout.GroundY - 0.01f, FarmLayout.GroundY + 0.01f);
        }
    }

    [Fact]
    public void TheReceivingVolumesLieOffTheRoadAndEachPlaceIsBoundToItsWarehouse()
    {
        using var farm = new Farm();
        var markets = EngineObject.FindObjectsOfType<MarketPlace>();

        Assert.Equal(MarketLayout.Sites.Select(s => s.PlaceName), markets.Select(m => m.PlaceName).OrderBy(n => Array.FindIndex(MarketLayout.Sites, s => s.PlaceName == n)));
        foreach (var m in markets)
        {
            var box = m.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            var north = box.transform.position.Z + box.center.Z + box.size.Z * 0.5f;
            // The road's tar ends at z -62.25; a machine on it (half width 1.5 m) keeps north of -61.
            Assert.True(north < MarketLayout.RoadSouthEdge, $"{m.PlaceName}: volume reaches z {north}");
            Assert.Equal(Array.FindIndex(MarketLayout.Sites, s => s.PlaceName == m.PlaceName), m.WarehouseIndex);
            Assert.Same(farm.Stock, m._StockManager);
        }
        Assert.All(farm.Stock.Warehouses, w => Assert.NotNull(w.location));
    }

    private static void AssertOpen(string route, Vector2[] points)
    {
        using var farm = new Farm();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var from = new Vector3(points[i].X, 0f, points[i].Y) + Lift;
            var to = new Vector3(points[i + 1].X, 0f, points[i + 1].Y) + Lift;
            // A sphere 2 m across, 1.2 m up: a machine's width, clear of the ground, below fence tops.
            var blocked = Physics.SphereCast(from, 1f, Vector3.Normalize(to - from), out var hit, Vector3.Distance(from, to));
            Assert.False(blocked, $"{route}: leg {i} runs into {hit.collider?.name} at {hit.point}");
        }
    }
}
