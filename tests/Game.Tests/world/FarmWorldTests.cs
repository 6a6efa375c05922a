using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.world;

/// <summary>
/// The farm as the machines meet it: the places the levels use stay free, the routes between them are
/// open, the pond is fenced off from the yard, the ground is flat and solid wherever one can drive, and
/// nothing is built on the fields.
/// </summary>
public class FarmWorldTests
{
    /// <summary>A headless engine with the farm built under "World".</summary>
    private sealed class Farm : IDisposable
    {
        private readonly GameFixture _game = new();

        public Farm()
        {
            World = new GameObject("World");
            FarmWorld.Build(World.transform);
            _game.Host.Step();
        }

        public GameObject World { get; }

        public HeadlessHost Host => _game.Host;

        public void Dispose() => _game.Dispose();
    }

    private static readonly Vector3 Lift = new(0f, 1.2f, 0f);

    /// <summary>Solid colliders (not the ground) overlapping an area of the ground from 0.2 m to 4 m up.</summary>
    private static List<Collider> SolidsOver(float minX, float minZ, float maxX, float maxZ)
    {
        var centre = new Vector3((minX + maxX) * 0.5f, 2.1f, (minZ + maxZ) * 0.5f);
        var half = new Vector3((maxX - minX) * 0.5f, 1.9f, (maxZ - minZ) * 0.5f);
        return Physics.OverlapBox(centre, half, Quaternion.Identity, LayerMask.Everything, QueryTriggerInteraction.Ignore).ToList();
    }

    public static TheoryData<string, float, float, float, float> PlacesTheLevelsUse()
    {
        var data = new TheoryData<string, float, float, float, float>();
        void Around(string name, Spot s, float w, float d) => data.Add(name, s.X - w / 2f, s.Z - d / 2f, s.X + w / 2f, s.Z + d / 2f);
        Around("yard start", LevelTable.YardStart, 12f, 14f);
        Around("harvester start", LevelTable.HarvesterStart, 12f, 14f);
        Around("field gate", LevelTable.FieldGate, 12f, 8f);
        Around("implement bay", LevelTable.ImplementBay, 8f, 12f);
        Around("trailer bay", LevelTable.TrailerBay, 8f, 12f);
        // The delivery volume lies across the door (its 10 m along the heading, west), and 14 m stay free in front of it.
        var door = LevelTable.BarnDoor;
        var size = FinishPointTemplate.Size;
        data.Add("barn door and its approach", door.X - size.Z / 2f, door.Z - size.X / 2f, door.X + size.Z / 2f + 14f, door.Z + size.X / 2f);
        data.Add("the lane to field 0", -6f, 0f, 6f, 40f);
        // A harvester turns at both ends of field 0's rows, between the hedges.
        data.Add("field 0's south headland", -29f, 20f, 27f, 40f);
        data.Add("field 0's north headland", -29f, 80f, 27f, 111f);
        foreach (var f in FieldLayouts.All)
            data.Add(f.Name + " and its headlands", f.Position.X - f.Width / 2f - 5f, f.Position.Z - f.Depth / 2f - 3f, f.Position.X + f.Width / 2f + 5f, f.Position.Z + f.Depth / 2f + 5f);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlacesTheLevelsUse))]
    public void NothingSolidStandsWhereTheLevelsPutOrWorkMachines(string place, float minX, float minZ, float maxX, float maxZ)
    {
        using var farm = new Farm();

        var solids = SolidsOver(minX, minZ, maxX, maxZ);

        Assert.True(solids.Count == 0, $"{place}: {string.Join(", ", solids.Select(c => $"{c.name} at {c.transform.position}"))}");
    }

    public static TheoryData<string, Vector2[]> Routes() => new()
    {
        { "yard start to field 0", new Vector2[] { new(0f, -6f), new(0f, 34f), new(0f, 60f) } },
        { "harvester start into field 0", new Vector2[] { new(0f, 26f), new(0f, 60f) } },
        { "trailer bay to the barn door", new Vector2[] { new(12f, 4f), new(10f, 8f), new(-29f, 8f), new(-46f, 8f) } },
        { "implement bay to the field gate", new Vector2[] { new(-12f, 8f), new(0f, 10f), new(0f, 34f) } },
        { "field track to field 1", new Vector2[] { new(0f, 35f), new(-52f, 35f), new(-52f, 60f) } },
        { "field track to field 2", new Vector2[] { new(0f, 35f), new(48f, 35f), new(48f, 60f) } },
        { "barn track to the field track", new Vector2[] { new(-46f, 12f), new(-46f, 35f) } },
        { "driveway to the road", new Vector2[] { new(0f, -6f), new(0f, -59f), new(-60f, -59f) } },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheRoutesBetweenThemPassThroughTheFenceGaps(string route, Vector2[] points)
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

    [Theory]
    [InlineData(0f, -6f)]   // where the machines start
    [InlineData(12f, 4f)]   // the trailer bay
    public void ThePondIsFencedOffFromTheYard(float x, float z)
    {
        using var farm = new Farm();
        var from = new Vector3(x, 0f, z) + Lift;
        var water = new Vector3(FarmLayout.PondCentre.X, 0f, FarmLayout.PondCentre.Y) + Lift;

        var blocked = Physics.Raycast(from, Vector3.Normalize(water - from), out var hit, Vector3.Distance(from, water), LayerMask.Everything, QueryTriggerInteraction.Ignore);

        Assert.True(blocked, "nothing stands between the yard and the pond");
        Assert.True(hit.point.X < FarmLayout.PondCentre.X - FarmLayout.PondSize.X / 2f, $"the first thing hit, {hit.collider?.name}, is beyond the water's edge");
    }

    [Fact]
    public void TheGroundIsFlatAndSolidWhereverMachinesCanGo()
    {
        using var farm = new Farm();
        var misses = new List<string>();
        for (var x = -140f; x <= 140f; x += 10f)
        {
            for (var z = -140f; z <= 140f; z += 10f)
            {
                if (new Vector2(x, z).Length() > 140f)
                    continue;
                // The drawn land must match the solid ground under it: no hill (nor the facet leading up to one) rises in the driving area.
                if (MathF.Abs(FarmGround.SurfaceHeight(x, z) - FarmLayout.GroundY) > 1e-4f)
                    misses.Add($"drawn land at ({x}, {z}) is {FarmGround.SurfaceHeight(x, z):0.00} m");
                var origin = new Vector3(x, 0.3f, z);
                if (Physics.OverlapSphere(origin, 0.05f, LayerMask.Everything, QueryTriggerInteraction.Ignore).Length > 0)
                    continue; // inside a wall, a post or a trunk
                if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f, LayerMask.Everything, QueryTriggerInteraction.Ignore)
                    || MathF.Abs(hit.point.Y - FarmLayout.GroundY) > 0.01f)
                    misses.Add($"no ground under ({x}, {z})");
            }
        }

        Assert.Empty(misses);
    }

    [Fact]
    public void NothingIsBuiltOnTheFieldsOrThePond()
    {
        using var farm = new Farm();
        var keepOff = FieldLayouts.All
            .Select(f => (f.Name, Area: FarmLayout.Area.Around(f.Position.X, f.Position.Z, f.Width, f.Depth)))
            .Append(("the pond", FarmLayout.Area.Around(FarmLayout.PondCentre.X, FarmLayout.PondCentre.Y, FarmLayout.PondSize.X, FarmLayout.PondSize.Y)))
            .ToList();
        var offending = new HashSet<string>();

        foreach (var filter in farm.World.GetComponentsInChildren<MeshFilter>())
        {
            var m = filter.transform.localToWorldMatrix;
            foreach (var v in filter.sharedMesh!.vertices)
            {
                var p = Vector3.Transform(v, m);
                // The flat ground and tracks lie below the fields' ground at 0; anything higher counts.
                if (p.Y <= 0.02f)
                    continue;
                foreach (var (name, area) in keepOff)
                {
                    if (area.Contains(p.X, p.Z))
                        offending.Add($"{filter.name} on {name}");
                }
            }
        }

        Assert.Empty(offending);
    }

    [Fact]
    public void WithoutTheAmbientWorldTheCowsAreTaggedStaticFiguresInThePasture()
    {
        FarmWorld.Ambient = false;
        try
        {
            using var farm = new Farm();
            var cows = GameObject.FindGameObjectsWithTag("Cow");
            var before = cows.Select(c => c.transform.position).ToArray();

            farm.Host.Step(300, 0.02f);

            Assert.Equal(FarmLayout.Cows.Length, cows.Length);
            Assert.All(cows, c => Assert.True(FarmLayout.Pasture.Contains(c.transform.position.X, c.transform.position.Z), $"{c.name} is outside the pasture"));
            Assert.Equal(before, cows.Select(c => c.transform.position).ToArray());
            // Standing scenery runs no code per frame.
            Assert.DoesNotContain(farm.World.GetComponentsInChildren<Behaviour>(), b => b.isActiveAndEnabled);
        }
        finally
        {
            FarmWorld.Ambient = true;
        }
    }

    [Fact]
    public void TheFarmStaysWithinItsDrawingBudget()
    {
        using var farm = new Farm();
        var renderers = farm.World.GetComponentsInChildren<MeshRenderer>();
        var triangles = renderers.Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.triangleCount);
        // Renderers sharing a mesh and a material are drawn in one instanced batch.
        var batches = renderers.Select(r => (r.GetComponent<MeshFilter>()!.sharedMesh, r.sharedMaterial)).Distinct().Count();

        Assert.InRange(triangles, 1, 60_000);
        Assert.InRange(batches, 1, 150);
    }
}
