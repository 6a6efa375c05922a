/*
 * Starts the gameplay scene at a chosen level and reads field 0 straight away, with no click or
 * step by the test: ripeness through the tiles, worked ground through the vertex colours of the
 * field's surfaces.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.scenarios;

/// <summary>Levels start with field 0 in the state their task needs.</summary>
public class PreparedLevelTests
{
    private static List<MainTile> FieldZero() =>
        EngineObject.FindObjectsOfType<MainTile>(true).Where(t => t.ParentID == 0).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void HarvestLevelsStartWithEveryTileRipe(int level)
    {
        using var f = new GameplayFixture(level);
        var tiles = FieldZero();
        Assert.Equal(100, tiles.Count);
        Assert.All(tiles, t => Assert.True(t.isRiped));
    }

    [Theory]
    [InlineData(2, 0f, 0f)]
    [InlineData(16, 0f, 0f)]
    [InlineData(7, 1f, 0f)]
    [InlineData(11, 0f, 1f)]
    [InlineData(19, 0f, 1f)]
    public void WorkLevelsStartWithTheGroundOfFieldZeroInTheirLook(int level, float red, float green)
    {
        using var f = new GameplayFixture(level);
        var surfaces = f.Gm.fieldManager!.WorkingFieldTexturers;
        // With no surfaces the loop below would check nothing and still pass.
        Assert.NotEmpty(surfaces);
        foreach (var s in surfaces)
        {
            // Exact comparison: a vertex with a blended red or green, such as 0.5, fails.
            var colors = s.GetComponent<MeshFilter>()!.sharedMesh!.colors;
            Assert.All(colors, c => Assert.Equal((red, green), (c.r, c.g)));
        }
        // Only the rows for levels 2 and 16 have both channels at 0.
        if (red == 0f && green == 0f)
            Assert.All(FieldZero(), t => Assert.NotNull(t.Model)); // straw left on every tile
    }
}
