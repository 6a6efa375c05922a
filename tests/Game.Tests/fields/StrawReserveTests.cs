using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.fields;

/// <summary>
/// Cutting a ripe crop leaves straw without building it in the frames of play: a ripe tile's straw is built
/// ahead, hidden, and moved under the tile when its second after the cut is up. Building a straw model
/// (its objects, transforms and renderers) while harvesting made kilobytes of garbage per cut tile.
/// </summary>
public class StrawReserveTests
{
    private const int Tiles = 8;

    private static FieldKit RipeField()
    {
        var kit = new FieldKit(Tiles);
        var straw = CropTemplates.StrawTemplates(4f);
        foreach (var tile in kit.Tiles(0))
        {
            tile.thrashObjects = straw;
            tile.FullGrowed();
            tile.FullRipped();
        }
        // Room for every report the field sends, so the recording lists do not grow while measured.
        kit.Bar.Capacity = 64;
        kit.Notices.Capacity = 64;
        return kit;
    }

    [Fact]
    public void ARipeFieldsStrawIsBuiltAheadAndTakenWhenTheCropIsCut()
    {
        using var kit = RipeField();
        var template = kit.Tile(0, 0).thrashObjects[0];
        kit.Host.WaitUntil("straw built for every ripe tile", () => ModelReserve.ReadyCount(template) == Tiles, 2f, 1f / 60f);

        var tile = kit.Tile(0, 0);
        var plant = tile.Model!;
        Assert.False(tile.Harvesting());
        kit.Host.Step();
        Assert.False(plant.IsAlive);
        kit.Host.RunFor(1.1f, 0.1f);

        var straw = tile.Model!;
        Assert.Equal("Wheat Straw", straw.name);
        Assert.Same(tile.transform, straw.transform.parent);
        Assert.True(straw.activeInHierarchy);
        Assert.Equal(Tiles - 1, ModelReserve.ReadyCount(template));
        // The reserve does not build a replacement for a taken copy: its order is filled.
        kit.Host.RunFor(1f, 0.1f);
        Assert.Equal(Tiles - 1, ModelReserve.ReadyCount(template));
    }

    [Fact]
    public void CuttingAWarmRipeFieldBuildsNothing()
    {
        using var kit = RipeField();
        // Warm: the straw is built, the code compiled, the destroy and delayed-call lists grown by cutting
        // the first half the way the second is cut.
        kit.Host.RunFor(1f, 1f / 60f);
        const int half = Tiles / 2;
        for (var i = 0; i < half; i++)
        {
            kit.Tile(0, i).Harvesting();
            kit.Host.Step(1f / 60f);
        }
        kit.Host.RunFor(1.5f, 1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = half; i < Tiles; i++)
        {
            kit.Tile(0, i).Harvesting();
            kit.Host.Step(1f / 60f);
        }
        kit.Host.RunFor(1.5f, 1f / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(kit.Tiles(0), t => Assert.Equal("Wheat Straw", t.Model?.name));
        Assert.True(bytes <= 64, $"cutting {Tiles - half} warm tiles allocated {bytes} B");
    }

    [Fact]
    public void WorkingARipeTileWithoutCuttingItWithdrawsItsStraw()
    {
        using var kit = RipeField();
        var template = kit.Tile(0, 0).thrashObjects[0];
        kit.Host.WaitUntil("straw built", () => ModelReserve.ReadyCount(template) == Tiles, 2f, 1f / 60f);

        // A ripe tile reset (a cultivator, a level set-up) will never want its straw.
        kit.Tile(0, 0).reset();
        kit.Tile(0, 0).Harvesting();
        kit.Tile(0, 1).Harvesting();
        kit.Host.RunFor(1.5f, 1f / 60f);

        // One copy went to the cut tile; the withdrawn order's copy waits for any other ripe tile.
        Assert.Equal("Wheat Straw", kit.Tile(0, 1).Model?.name);
        Assert.Null(kit.Tile(0, 0).Model);
        Assert.Equal(Tiles - 1, ModelReserve.ReadyCount(template));
    }
}
