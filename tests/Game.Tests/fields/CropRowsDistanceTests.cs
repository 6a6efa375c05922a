using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests;

/// <summary>The outer stalk rows of a crop are drawn only near the gameplay camera; the canopy and middle rows at every distance.</summary>
public sealed class CropRowsDistanceTests
{
    [Fact]
    public void TheGameplayCameraDrawsTheOuterRowsOnlyNearby()
    {
        using var game = new GameplayFixture();
        var camera = Camera.main ?? throw new InvalidOperationException("no main camera");
        Assert.Equal(CropTemplates.RowsDrawDistance, camera.layerCullDistances[CropTemplates.RowsLayer]);
        Assert.Equal("Crop Rows", LayerMask.LayerToName(CropTemplates.RowsLayer));
        // Every other layer is drawn out to the far plane.
        Assert.Equal(1, camera.layerCullDistances.Count(d => d > 0f));

        var plant = EngineObject.Instantiate(CropTemplates.Plant(MainTile.PlantsName.Wheat, 4f));
        var sprites = plant.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(7, sprites.Length);
        var limited = sprites.Where(s => s.gameObject.layer == CropTemplates.RowsLayer).Select(s => s.gameObject.name).Order().ToArray();
        Assert.Equal(new[] { "Row X0", "Row X2", "Row Z0", "Row Z2" }, limited);
    }
}
