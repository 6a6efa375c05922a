/*
 * Checks the geometry of WPManager's path on plain vectors, and then the waypoint objects made
 * from it. Corners, Intercepts and ChosenEdge are tried on one 40 by 60 m area, and Lay on fields
 * of several sizes. For the coverage test, Entry places the machine just outside one side, Swaths
 * turns the returned points into cut strips, and Overlaps compares those strips with each tile.
 * The last test works on scene objects and so needs a GameFixture.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.autopilot;

/// <summary>The serpentine path laid over a field's area: corners, the edge chosen, and that the rows cover every tile.</summary>
public class WPManagerTests
{
    /// <summary>The harvester's header, metres; the path's row spacing is the same.</summary>
    private const float Header = 6f;

    /// <summary>
    /// How far outside the field's edge each row end must lie, in metres.
    /// </summary>
    private const float Headland = 8f;

    [Fact]
    public void TheCornersOfAScaledAreaAreItsTenByTenPlaneScaled()
    {
        // Scale 4 by 6 on a ten-metre plane gives 40 by 60 m, so the corners lie at ±20 and ±30.
        // The order starts at low x and low z and runs round by way of high x.
        var c = new Vector3[4];
        WPManager.Corners(Vector3.Zero, new Vector3(4f, 1f, 6f), c);
        Assert.Equal(new[] { new Vector3(-20f, 0f, -30f), new Vector3(20f, 0f, -30f), new Vector3(20f, 0f, 30f), new Vector3(-20f, 0f, 30f) }, c);
    }

    /// <summary>
    /// Edge 0 is the side at x = -20, 1 at z = -30, 2 at x = 20 and 3 at z = 30. Heading decides,
    /// not nearness: from x = 10 facing -x, edge 0 is chosen at 30 m although edge 2 is only 10 m
    /// away.
    /// </summary>
    [Theory]
    // A machine inside the field takes the edge ahead of it; on a tie the lower edge wins.
    [InlineData(10f, 0f, -1f, 0f, 0)]
    [InlineData(10f, 0f, 0f, 1f, 3)]
    [InlineData(10f, 0f, 1f, 0f, 2)]
    [InlineData(10f, 0f, 0f, -1f, 1)]
    public void TheEdgeAheadOfTheMachineIsChosen(float x, float z, float fx, float fz, int edge)
    {
        var c = new Vector3[4];
        var i = new Vector3[4];
        var p = new Vector3(x, 0f, z);
        WPManager.Corners(Vector3.Zero, new Vector3(4f, 1f, 6f), c);
        WPManager.Intercepts(c, p, i);
        Assert.Equal(edge, WPManager.ChosenEdge(i, p, new Vector3(fx, 0f, fz)));
    }

    /// <summary>
    /// The offset moves the entry along the side: -0.45 of a 24 m side is 10.8 m off the middle,
    /// only 1.2 m from the corner.
    /// </summary>
    public static TheoryData<int, int, string, float> Fields() => new()
    {
        // Tiles across, tiles deep, where the machine comes from, how far off the middle (fraction of the side).
        { 10, 10, "south", 0f },
        { 10, 10, "north", 0f },
        { 10, 10, "west", 0.3f },
        { 10, 10, "east", -0.4f },
        { 6, 8, "south", -0.45f },
        { 6, 8, "north", 0.2f },
        { 6, 8, "west", 0f },
        { 3, 5, "east", 0.1f },
        { 3, 5, "south", 0.4f },
        { 1, 1, "north", 0f },
        { 12, 4, "west", -0.2f },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void TheRowsCoverEveryTileAndTheLastWaypointIsARowEndInTheHeadland(int across, int deep, string from, float offset)
    {
        const float tile = 4f;
        // Off the origin, so a path that ignored the field's centre would miss tiles.
        var centre = new Vector3(7f, 0f, 60f);
        var size = new Vector2(across * tile, deep * tile);
        var (p, forward) = Entry(centre, size, from, offset);
        // Dividing by 10 turns metres into the scale of a ten-metre plane, so 40 m becomes 4.
        // Header is passed twice, as the row gap and as the header width.
        var path = WPManager.Lay(centre, new Vector3(size.X / 10f, 1f, size.Y / 10f), p, forward, Header, Header, Headland);

        Assert.Equal(p, path[0]);
        // The machine's position and the first row end make two points, and each further sweep
        // adds two, so an odd count would mean a sweep without an end.
        Assert.True(path.Count % 2 == 0, "the path ends on a row end");
        var swaths = Swaths(path).ToList();
        for (var cx = 0; cx < across; cx++)
        {
            for (var cz = 0; cz < deep; cz++)
            {
                var x0 = centre.X - size.X / 2f + cx * tile;
                var z0 = centre.Z - size.Y / 2f + cz * tile;
                Assert.True(swaths.Any(s => Overlaps(s, x0, z0, tile)), $"tile {cx},{cz} of {across}x{deep} from the {from} is never cut");
            }
        }
        // Every row end (and so the last waypoint) lies in the headland, the turns off the crop.
        foreach (var end in path.Skip(1))
        {
            // Each value is negative while the point is within the field's span on that axis, so
            // the larger one is the distance outside. On a 40 m square, a point 5 m across and 28
            // m along gives -15 and 8, hence 8.
            var outX = MathF.Abs(end.X - centre.X) - size.X / 2f;
            var outZ = MathF.Abs(end.Z - centre.Z) - size.Y / 2f;
            Assert.True(MathF.Abs(MathF.Max(outX, outZ) - Headland) < 0.01f, $"waypoint {end} is not {Headland} m outside the field");
        }
    }

    [Fact]
    public void RowsAreNoFurtherApartThanTheGapAndAZeroGapCountsAsOneMetre()
    {
        var scale = new Vector3(4f, 1f, 4f);
        var p = new Vector3(0f, 0f, -22f);
        // The first point is the machine itself and is dropped; both ends of a row share one x,
        // hence Distinct.
        var rows = WPManager.Lay(Vector3.Zero, scale, p, Vector3.UnitZ, 4f, Header, Headland).Skip(1).Select(w => w.X).Distinct().OrderBy(x => x).ToArray();
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 1f, 4.001f));
        // The outer rows run half a header inside the edges at ±20, so the cut reaches the border
        // exactly. The 34 m between them needs at least nine gaps of 4 m or less.
        Assert.Equal(-17f, rows[0], 3);
        Assert.Equal(17f, rows[^1], 3);

        var tight = WPManager.Lay(Vector3.Zero, scale, p, Vector3.UnitZ, 0f, Header, Headland);
        // At one metre, 34 m holds 34 gaps. Two points for the approach plus 34 or 35 sweeps of
        // two points give 70 to 72.
        Assert.InRange(tight.Count, 2 + 2 * 34, 2 + 2 * 35);
    }

    [Fact]
    public void EachPathHasItsOwnParentAndTheNamesKeepCounting()
    {
        using var fixture = new GameFixture();
        var world = new GameObject("World");
        var manager = AutopilotParts.BuildPathManager(world.transform);
        var area = new GameObject("FieldArea");
        area.transform.localScale = new Vector3(2f, 1f, 2f);
        var machine = new GameObject("Harvester");
        machine.transform.position = new Vector3(0f, 0f, -12f);

        var first = manager.GenerateWaypoints(6, area.transform, machine.transform);
        // The same arguments again, so whatever differs comes from the manager's own running
        // state.
        var second = manager.GenerateWaypoints(6, area.transform, machine.transform);

        Assert.Equal("HarvesterWaypoints", first[0].parent!.name);
        Assert.NotSame(first[0].parent, second[0].parent);
        Assert.All(first.Concat(second), w => Assert.NotNull(w.GetComponent<WPoint>()));
        Assert.Equal(first.Length + second.Length, first.Concat(second).Select(w => w.name).Distinct().Count());
        // The counter runs on across calls; restarting it for the second path would repeat names.
        Assert.Equal(first.Length + second.Length, manager.incrmenter);
    }

    /// <summary>
    /// Places the machine 2 m outside the named side, facing straight in. The last arm serves
    /// "east" and would also take any misspelt side.
    /// </summary>
    private static (Vector3 P, Vector3 Forward) Entry(Vector3 centre, Vector2 size, string from, float offset) => from switch
    {
        "south" => (new Vector3(centre.X + offset * size.X, 0f, centre.Z - size.Y / 2f - 2f), Vector3.UnitZ),
        "north" => (new Vector3(centre.X + offset * size.X, 0f, centre.Z + size.Y / 2f + 2f), -Vector3.UnitZ),
        "west" => (new Vector3(centre.X - size.X / 2f - 2f, 0f, centre.Z + offset * size.Y), Vector3.UnitX),
        _ => (new Vector3(centre.X + size.X / 2f + 2f, 0f, centre.Z + offset * size.Y), -Vector3.UnitX),
    };

    /// <summary>The strips cut along the path: the approach, then every sweep across the field (the steps along the headland cut nothing).</summary>
    private static IEnumerable<(Vector3 A, Vector3 B)> Swaths(List<Vector3> path)
    {
        yield return (path[0], path[1]);
        // Steps by two to pass over the moves between rows: six points give the strips 0-1, 2-3
        // and 4-5.
        for (var i = 2; i + 1 < path.Count; i += 2)
            yield return (path[i], path[i + 1]);
    }

    /// <summary>Whether a straight swath one header wide overlaps the tile at (x0, z0) by more than a hand's breadth.</summary>
    private static bool Overlaps((Vector3 A, Vector3 B) s, float x0, float z0, float tile)
    {
        const float margin = 0.1f;
        // The longer extent tells which way the strip runs. Its width is then laid about A alone,
        // so the strip must be parallel to an axis.
        var alongZ = MathF.Abs(s.B.Z - s.A.Z) > MathF.Abs(s.B.X - s.A.X);
        var half = Header / 2f;
        var (minX, maxX) = alongZ ? (s.A.X - half, s.A.X + half) : (MathF.Min(s.A.X, s.B.X), MathF.Max(s.A.X, s.B.X));
        var (minZ, maxZ) = alongZ ? (MathF.Min(s.A.Z, s.B.Z), MathF.Max(s.A.Z, s.B.Z)) : (s.A.Z - half, s.A.Z + half);
        // On each axis the overlap is the lower of the two ends minus the higher of the two
        // starts, negative when they are apart. A strip from -20 to -14 and a tile from -16 to -12
        // share 2 m; a tile starting at -14 shares 0 and does not count.
        return MathF.Min(maxX, x0 + tile) - MathF.Max(minX, x0) > margin && MathF.Min(maxZ, z0 + tile) - MathF.Max(minZ, z0) > margin;
    }
}
