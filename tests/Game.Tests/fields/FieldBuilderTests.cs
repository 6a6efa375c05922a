/*
 * Builds fields from layouts and checks what comes out: tiles wired to their manager, ground
 * surfaces, crop models and harvest reports. BuildAll returns a manager with one active field per
 * layout, while Build returns a single field with its tiles and surfaces at hand. A GameFixture is
 * opened before anything is built, and its host is stepped where a test reads state after a frame.
 * FieldEvents.CheckPoint is a static hook, so the test that sets it calls Reset in a finally block
 * to keep it from reaching other tests.
 */
using Furrow.Game.Content;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.fields;

public class FieldBuilderTests
{
    [Fact]
    public void TheLevelFieldIsTenByTenTilesOfFourMetresWiredToTheManager()
    {
        using var f = new GameFixture();
        var manager = FieldBuilder.BuildAll(null, FieldLayouts.All);
        f.Host.Step();

        Assert.Equal(FieldLayouts.All.Count, manager.ActiveFields.Length);
        Assert.Equal(FieldLayouts.All.Count, manager.incrs.Length);
        var field = manager.ActiveFields[0].GetComponent<CreateField>()!;
        Assert.Equal(100, field.allTiles.Count);
        Assert.Equal("FieldTag", field.tag);
        Assert.Equal(2, field.gameObject.layer);
        Assert.True(field.GetComponent<BoxCollider>()!.isTrigger);
        // The field volume's transform reads as the 10 x 10 area of the whole field.
        Assert.Equal(new Vector3(4f, 1f, 4f), field.transform.lossyScale);
        Assert.Equal(FieldLayouts.Field0.Position, field.transform.position);

        var positions = new HashSet<(float, float)>();
        foreach (var go in field.allTiles)
        {
            Assert.Equal("FieldPatch", go.tag);
            Assert.Equal(2, go.layer);
            Assert.True(go.GetComponent<BoxCollider>()!.isTrigger);
            var tile = go.GetComponent<MainTile>()!;
            Assert.Equal(0, tile.ParentID);
            Assert.Same(manager, tile.Manager);
            Assert.Equal(3, tile.PlantsType.Length);
            Assert.Equal(3, tile.thrashObjects.Length);
            var local = go.transform.position - FieldLayouts.Field0.Position;
            // Ten tiles of 4 m centred on the field have their centres at 2, 6, 10, 14 and 18 m to
            // either side, hence the range 2 to 18.
            Assert.InRange(MathF.Abs(local.X), 2f, 18f);
            Assert.InRange(MathF.Abs(local.Z), 2f, 18f);
            positions.Add((local.X, local.Z));
        }
        // The range check alone would accept tiles stacked on one spot; 100 distinct positions
        // rule that out.
        Assert.Equal(100, positions.Count);
        // ParentID is the field's index in ActiveFields. Field 0 was checked in the loop above, so
        // this covers the rest.
        Assert.All(manager.ActiveFields.Skip(1), o => Assert.All(o.GetComponent<CreateField>()!.allTiles,
            t => Assert.Equal(Array.IndexOf(manager.ActiveFields, o), t.GetComponent<MainTile>()!.ParentID)));
    }

    [Fact]
    public void TheGroundIsMadeOfPaintableGroundSurfacesNamedFields()
    {
        using var f = new GameFixture();
        // The layout gets a ground look of its own, so the colour check below shows that the
        // layout's value, alpha included, reaches the surfaces.
        var built = FieldBuilder.Build(null, FieldLayouts.Field2 with { GroundLook = new Color(1, 0, 0, 0) });
        f.Host.Step();

        Assert.NotEmpty(built.Surfaces);
        Assert.Equal(built.Surfaces, built.Ground.GetComponentsInChildren<vo_Surface>());
        foreach (var s in built.Surfaces)
        {
            Assert.Equal("Fields", s.name);
            // Unlike the field and its tiles, which are triggers on layer 2, the ground is solid
            // and on layer 0.
            Assert.Equal(0, s.gameObject.layer);
            Assert.False(s.GetComponent<BoxCollider>()!.isTrigger);
            Assert.Equal(ShaderKind.Ground, s.GetComponent<MeshRenderer>()!.sharedMaterial!.shaderKind);
            Assert.All(FieldKit.ColorsOf(s), c => Assert.Equal(new Color(1, 0, 0, 0), c));
        }
        // Together the surfaces cover the field exactly.
        var area = built.Surfaces.Sum(s => s.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size is var b ? b.X * b.Z : 0);
        // Mesh bounds are in local space, so the sum of 576 square metres also relies on the
        // surfaces not being scaled.
        Assert.Equal(24f * 24f, area, 2);
    }

    [Theory]
    [InlineData(MainTile.PlantsName.Wheat, 1f)]
    [InlineData(MainTile.PlantsName.Rice, 0.85f)]
    [InlineData(MainTile.PlantsName.Corn, 2.2f)]
    public void CropsStandAtTheirHeightWhenGrownAndRipenTowardsYellow(MainTile.PlantsName crop, float height)
    {
        using var f = new GameFixture();
        var built = FieldBuilder.Build(null, new FieldLayout { Rows = 1, Columns = 2, Crop = crop });
        var tile = built.Tiles[0];
        // PlantIndex counts from zero and the enum value is one higher, so a crop with value 1 has
        // index 0.
        Assert.Equal((int)crop - 1, tile.PlantIndex);
        // Brings the tile to full growth at once; the step after it lets the model follow before
        // its height is measured.
        tile.FullGrowed();
        f.Host.Step();

        var model = tile.Model!;
        var sprites = Enumerable.Range(0, model.transform.childCount)
            .Select(i => model.transform.GetChild(i).GetComponent<SpriteRenderer>()).ToArray();
        Assert.True(sprites.Length >= 2);
        Assert.All(sprites, s => Assert.NotNull(s?.sprite));
        var top = sprites.Max(s => s!.bounds.max.Y);
        // The top is measured from the tile and may be off by a tenth: 1.98 to 2.42 m for Corn.
        Assert.InRange(top - tile.transform.position.Y, height * 0.9f, height * 1.1f);

        var before = sprites[0]!.color;
        f.Host.RunFor(20f, 0.1f);
        var after = sprites[0]!.color;
        Assert.True(tile.isRiped);
        // Less blue and more red means a shift towards yellow. The first colour has to be read
        // before the 20 s run, in which the tile ripens.
        Assert.True(after.b < before.b && after.r > before.r, $"{before} -> {after}");
    }

    [Fact]
    public void AFieldCanStartRipeAndTilesReportThroughTheBuiltWiring()
    {
        using var f = new GameFixture();
        var reports = 0;
        FieldEvents.CheckPoint = () => reports++;
        try
        {
            var manager = FieldBuilder.BuildAll(null, new[]
            {
                new FieldLayout { Name = "A", Rows = 1, Columns = 2 },
                new FieldLayout { Name = "B", Rows = 1, Columns = 1, Position = new Vector3(20, 0, 0), StartRipe = true },
            });
            var b = manager.ActiveFields[1].GetComponent<CreateField>()!;
            // Only B has StartRipe, so it is ready for harvest without any host step while A is
            // not.
            Assert.True(b.Checkingforhorvestor());
            Assert.False(manager.ActiveFields[0].GetComponent<CreateField>()!.Checkingforhorvestor());

            // B has a single tile, so this one harvest clears the field: CheckPoint is called
            // once, and the manager's counters, one per field, both read 0 afterwards.
            Assert.True(b.allTiles[0].GetComponent<MainTile>()!.Harvesting());
            Assert.Equal(1, reports);
            Assert.Equal(new[] { 0, 0 }, manager.incrs3);
        }
        finally
        {
            FieldEvents.Reset();
        }
    }
}
