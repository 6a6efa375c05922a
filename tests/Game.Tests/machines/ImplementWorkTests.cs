/*
 * Checks which field tiles the hitched implements change, by comparing a tile flag before and
 * after a pass. The usual path is Hitched, Snapshot, PlaceOnField south of the field,
 * StartStopMachine, then DriveAt north until the work volume's centre passes a chosen z, and
 * finally Changed. The snapshot has to come before the work, and the toggle's timing decides
 * whether a pass counts. The helpers at the end turn world positions into tiles and read the
 * painted ground.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.machines;

/// <summary>
/// The real implements hitched to the real tractor, driven over field 0 (10 × 10 tiles of 4 m, x −20..20,
/// z 40..80): the tiles that change are exactly those the work volume swept while working, lowered and moving.
/// </summary>
public class ImplementWorkTests
{
    private const float TileSize = 4f;
    /// <summary>
    /// A Vector2 whose Y holds world z, which is why Row subtracts Y from a Z coordinate.
    /// </summary>
    private static readonly Vector2 FieldSouthWest = new(-20f, 40f);

    /// <summary>Level, the tile flag the implement sets, and the painted ground colour.</summary>
    public static TheoryData<int, string> Implements => new()
    {
        { 2, "plough" },  // cultivator, mounted
        { 7, "seed" },    // seeder, mounted
        { 11, "spray" },  // sprayer, mounted, on the level's sown field
        { 16, "plough" }, // disk harrow, towed
    };

    [Theory]
    [MemberData(nameof(Implements))]
    public void WorkingLoweredAndMovingItChangesExactlyTheSweptTilesAndPaintsThem(int level, string work)
    {
        using var k = Hitched(level);
        // Flags are compared with this state and not with false, so tiles that already carry the
        // flag do not count as changed.
        var before = Snapshot(work);
        PlaceOnField(k, x: -6f, z: 30f);
        Assert.True(k.Gm.taskButton!.activeSelf);
        k.Gm.StartStopMachine();
        var volume = Volume(k);
        // Read after switching on and before moving, so the expected strip begins where work could
        // begin. It lies south of the field, so the rows from 0 upward are expected.
        var startZ = Centre(volume).Z;
        // North until the volume's middle is in the middle of row 4 (z 56..60), clear of tile edges.
        Assert.True(k.DriveAt(3f, 0f, 30f, () => Centre(volume).Z >= 58f), "never reached row 4");
        var (xMin, xMax) = XRange(volume);
        // Read before braking. With the 0.3 m margin it is about 58.3, inside row 4 (56..60), and
        // the expected set stays the same up to 60, which leaves nearly 2 m for the tractor to
        // roll out.
        var endZ = Centre(volume).Z;
        k.Stop();

        var expected = TilesIn(xMin, xMax, startZ - 0.3f, endZ + 0.3f);
        var changed = Changed(work, before);
        Assert.NotEmpty(expected);
        // Both lists are sorted because only the set of names matters. A missed tile fails this as
        // surely as one too many.
        Assert.Equal(expected.OrderBy(n => n), changed.OrderBy(n => n));

        // The ground under the strip shows the work; beside it, it does not.
        var paint = work switch { "plough" => new Color(1, 0, 0, 0), "seed" => new Color(0, 1, 0, 0), _ => new Color(0, 0, 1, 0) };
        // At z 50 both samples lie in row 2, well inside the pass. x -6 is in column 3 under the
        // implement, while x 14 is in column 8, off to the side.
        Assert.Equal(paint, GroundColour(k, -6f, 50f));
        Assert.NotEqual(paint, GroundColour(k, 14f, 50f));
    }

    [Theory]
    [MemberData(nameof(Implements))]
    public void SwitchedOffOrStandingItChangesNoTile(int level, string work)
    {
        using var k = Hitched(level);
        var before = Snapshot(work);
        // Off: a whole pass up the field.
        PlaceOnField(k, x: -6f, z: 30f);
        var volume = Volume(k);
        Assert.True(k.DriveAt(3f, 0f, 30f, () => Centre(volume).Z >= 58f));
        k.Stop();
        Assert.Empty(Changed(work, before));
        // Standing with the volume over the field: switched on, nothing changes while it does not move.
        k.Gm.StartStopMachine();
        k.Stop(3f);
        Assert.Empty(Changed(work, before));
    }

    [Theory]
    [InlineData(2, "plough")]
    [InlineData(7, "seed")]
    [InlineData(11, "spray")]
    public void RaisedOnTheHitchAMountedImplementOnlyTravels(int level, string work)
    {
        using var k = Hitched(level);
        var before = Snapshot(work);
        // Raised before being placed and switched on, so there is no moment at which the implement
        // is working and low.
        k.Machine.LiftingCultivator();
        Assert.True(k.Machine.IsLifted);
        PlaceOnField(k, x: -6f, z: 30f);
        k.Gm.StartStopMachine();
        var volume = Volume(k);
        Assert.True(k.DriveAt(3f, 0f, 30f, () => Centre(volume).Z >= 58f));
        k.Stop();
        Assert.Empty(Changed(work, before));
        // Lowered again, the same machine works the next few metres.
        k.Machine.LiftingCultivator();
        // From about 58 to 66 the volume crosses into rows 5 and 6, ground that the raised pass
        // had not reached.
        Assert.True(k.DriveAt(3f, 0f, 10f, () => Centre(volume).Z >= 66f));
        k.Stop();
        Assert.NotEmpty(Changed(work, before));
    }

    [Fact]
    public void TheSeederSowsTheCropChosenWithTheSeedButton()
    {
        using var k = Hitched(7);
        Assert.Equal("SEED: WHEAT", k.Gm.seedLabel!.text);
        k.Gm.ChangeSeed();
        Assert.Equal("SEED: CORN", k.Gm.seedLabel.text);
        PlaceOnField(k, x: -6f, z: 30f);
        k.Gm.StartStopMachine();
        var volume = Volume(k);
        Assert.True(k.DriveAt(3f, 0f, 30f, () => Centre(volume).Z >= 50f));
        k.Stop();
        var sown = Tiles().Where(t => t.isSeeded).ToList();
        Assert.NotEmpty(sown);
        Assert.All(sown, t =>
        {
            Assert.Equal(2, t.PlantIndex);
            Assert.Equal(StockManager.ProductNames.Corn, t.ProductNames);
        });
        // Corn was one press away from wheat, and two more return to it, so the button cycles
        // after three presses.
        k.Gm.ChangeSeed();
        k.Gm.ChangeSeed();
        Assert.Equal("SEED: WHEAT", k.Gm.seedLabel.text);
    }

    [Fact]
    public void TheSprayerLeavesBareTilesAndSaysSo()
    {
        using var k = Hitched(11);
        // Two tiles of the strip were never sown.
        var bare = Tiles().Where(t => Column(t) == 3 && Row(t) is 1 or 2).ToList();
        foreach (var t in bare)
            t.reset();
        PlaceOnField(k, x: -6f, z: 30f);
        k.Gm.StartStopMachine();
        var volume = Volume(k);
        Assert.True(k.DriveAt(3f, 0f, 30f, () => Centre(volume).Z >= 58f));
        // Kept short because Notice returns null once the panel is hidden.
        k.Stop(0.2f);
        Assert.All(bare, t => Assert.False(t.isSpray));
        // Row 3 comes right after the bare tiles, so this shows that the sprayer was running and
        // carried on past them.
        Assert.Contains(Tiles(), t => Column(t) == 3 && Row(t) == 3 && t.isSpray);
        Assert.Equal(vo_SprayMachine.BareNotice, k.Notice);
    }

    [Fact]
    public void ACultivatorOverSownGroundTellsThePlayerOnceAndLeavesItSown()
    {
        using var k = Hitched(2);
        foreach (var t in Tiles())
        {
            t.isPlough = true;
            t.isSeeded = true;
        }
        var reports = 0;
        // Zeroed just before the pass, so the value read afterwards comes from this pass alone.
        k.Gm.fieldManager!.incrs[0] = 0;
        PlaceOnField(k, x: -6f, z: 30f);
        k.Gm.StartStopMachine();
        var volume = Volume(k);
        Assert.True(k.DriveAt(3f, 0f, 30f, () => Centre(volume).Z >= 58f));
        k.Stop(0.2f);
        reports = k.Gm.fieldManager.incrs[0];
        Assert.Equal(0, reports);
        Assert.All(Tiles(), t => Assert.True(t.isSeeded));
        Assert.Equal("<color=red>Plants are seeded.cuttivating destroying</color>", k.Notice);
    }

    [Fact]
    public void AHarrowUnhitchedWhileWorkingKeepsItsEffectsShownAndItsNextToggleWorksAgain()
    {
        using var k = Hitched(16);
        var harrow = k.Implement.GetComponent<DiskCultivator>()!;
        Assert.All(harrow.Skiders, s => Assert.False(s.activeSelf));
        k.Gm.StartStopMachine();
        Assert.True(harrow.isTask);
        Assert.All(harrow.Skiders, s => Assert.True(s.activeSelf));
        k.Gm.AttachmentMachine();
        Assert.False(harrow.isAttached);
        // Detaching clears isTask but leaves the effects showing, so the two are checked
        // separately. Because isTask is false again, one StartStopMachine after the next hitch
        // switches the work on and not off.
        Assert.False(harrow.isTask);
        Assert.All(harrow.Skiders, s => Assert.True(s.activeSelf));
        // Parked again after its two seconds, then hitched once more.
        k.Drive(0.4f, 0f, 3f);
        k.Stop(2.5f);
        Assert.True(k.BackIn(), "the hook never reached the hitch again");
        k.Gm.StartStopMachine();
        Assert.True(harrow.isTask);
        Assert.All(harrow.Skiders, s => Assert.True(s.activeSelf));
    }

    // ---- helpers ----

    private static HitchKit Hitched(int level)
    {
        var k = new HitchKit(level);
        Assert.True(k.BackIn(), "the hook never reached the hitch");
        return k;
    }

    /// <summary>Puts the tractor (and what it carries or tows) at (x, z) facing north, at rest.</summary>
    private static void PlaceOnField(HitchKit k, float x, float z)
    {
        // Transform and body are set to the same pose and the speeds cleared, so no earlier motion
        // carries over. A mounted implement follows as a child of the tractor; a towed one has to
        // be brought along by FollowVehicle, which needs the tractor's new pose and so comes after
        // it.
        var t = k.Tractor.game_Object.transform;
        t.SetPositionAndRotation(new Vector3(x, 0.02f, z), Rotation.Euler(0f, 0f, 0f));
        k.TractorBody.position = t.position;
        k.TractorBody.rotation = t.rotation;
        k.TractorBody.velocity = Vector3.Zero;
        k.TractorBody.angularVelocity = Vector3.Zero;
        k.Towed?.FollowVehicle();
        Physics.SyncTransforms();
        k.Stop(1f);
    }

    private static BoxCollider Volume(HitchKit k) => k.Implement.transform.Find("WorkVolume")!.GetComponent<BoxCollider>()!;

    private static Vector3 Centre(BoxCollider box) => box.transform.TransformPoint(box.center);

    private static (float Min, float Max) XRange(BoxCollider box)
    {
        // Uses the box's local width as a world width, which holds while the implement faces along
        // z and is not scaled. The passes measured this way are driven straight north.
        var c = Centre(box);
        var half = box.size.X / 2f;
        return (c.X - half, c.X + half);
    }

    private static List<MainTile> Tiles() => EngineObject.FindObjectsOfType<MainTile>().Where(t => t.ParentID == 0).ToList();

    /// <summary>
    /// Rounds down from the field's west edge: x -6 gives 14 / 4 = 3.5, so column 3.
    /// </summary>
    private static int Column(MainTile t) => (int)MathF.Floor((t.transform.position.X - FieldSouthWest.X) / TileSize);

    private static int Row(MainTile t) => (int)MathF.Floor((t.transform.position.Z - FieldSouthWest.Y) / TileSize);

    /// <summary>
    /// Selects the tiles that overlap the rectangle, taking each position as the tile's centre. The
    /// comparisons are strict, so a tile that only touches the edge is left out: a strip from -7.5
    /// to -4.5 selects just the column spanning -8..-4.
    /// </summary>
    private static List<string> TilesIn(float xMin, float xMax, float zMin, float zMax) =>
        Tiles().Where(t =>
        {
            var p = t.transform.position;
            return p.X + TileSize / 2f > xMin && p.X - TileSize / 2f < xMax && p.Z + TileSize / 2f > zMin && p.Z - TileSize / 2f < zMax;
        }).Select(t => t.name).ToList();

    /// <summary>
    /// Any word other than plough or seed reads the spray flag.
    /// </summary>
    private static bool Flag(MainTile t, string work) => work switch
    {
        "plough" => t.isPlough,
        "seed" => t.isSeeded,
        _ => t.isSpray,
    };

    /// <summary>
    /// Keyed by tile name, so names must be unique within field 0; ToDictionary throws on a
    /// duplicate.
    /// </summary>
    private static Dictionary<string, bool> Snapshot(string work) => Tiles().ToDictionary(t => t.name, t => Flag(t, work));

    private static List<string> Changed(string work, Dictionary<string, bool> before) =>
        Tiles().Where(t => Flag(t, work) != before[t.name]).Select(t => t.name).ToList();

    /// <summary>The ground colour of field 0 at the vertex nearest (x, z).</summary>
    private static Color GroundColour(HitchKit k, float x, float z)
    {
        // Searches all vertices of the field's surfaces for the smallest squared horizontal
        // distance. Height is ignored, the first of two equally near vertices wins, and with no
        // vertices the default colour is returned.
        var best = float.MaxValue;
        var colour = default(Color);
        foreach (var s in k.Gm.fieldManager!.ActiveFieldsPlanes[0].GetComponentsInChildren<vo_Surface>())
        {
            var mesh = s.GetComponent<MeshFilter>()!.mesh!;
            var v = mesh.vertices;
            var c = mesh.colors;
            for (var i = 0; i < v.Length; i++)
            {
                var w = s.transform.TransformPoint(v[i]);
                var d = (w.X - x) * (w.X - x) + (w.Z - z) * (w.Z - z);
                if (d < best)
                {
                    best = d;
                    // Colours are matched to vertices by index, so the mesh needs a colour for
                    // each vertex.
                    colour = c[i];
                }
            }
        }
        return colour;
    }
}
