using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.world;

/// <summary>
/// The farm's scenery cells and their lighter versions on a real level: what is near the player's camera
/// draws in full, the lighter version stands where the full one does, and nothing vanishes with distance.
/// </summary>
public sealed class SceneryDetailTests : IDisposable
{
    private readonly GameplayFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static float NearestDistance(LODGroup group, Vector3 eye)
    {
        var renderer = group.GetLODs()[0].renderers[0];
        var b = renderer.bounds;
        return Vector3.Distance(Vector3.Clamp(eye, b.min, b.max), eye);
    }

    [Fact]
    public void WhatIsNearThePlayersCameraDrawsInFull()
    {
        _game.Run(1f);
        var camera = Camera.main!;
        var eye = camera.transform.position;
        var groups = EngineObject.FindObjectsOfType<LODGroup>();
        Assert.NotEmpty(groups);
        // Within 30 m a shrub, a hedge, a fence or a tree shows its facets: all in full.
        var near = groups.Where(g => NearestDistance(g, eye) < 30f).ToList();
        Assert.NotEmpty(near);
        Assert.All(near, g => Assert.Equal(0, g.LevelFor(camera)));
        // While the woods across the farm draw lighter.
        Assert.Contains(groups, g => g.LevelFor(camera) == 1);
    }

    [Fact]
    public void TheLighterVersionsStandWhereTheFullOnesDoAndNeverVanish()
    {
        var camera = Camera.main!;
        // Far out over the hills, looking back at the farm.
        camera.transform.position = new Vector3(0f, 60f, -3000f);
        foreach (var group in EngineObject.FindObjectsOfType<LODGroup>())
        {
            var lods = group.GetLODs();
            Assert.Equal(2, lods.Length);
            var full = lods[0].renderers[0].bounds;
            var light = lods[1].renderers[0].bounds;
            Assert.InRange(Vector3.Distance(full.center, light.center), 0f, 2f);
            Assert.InRange(Vector3.Distance(full.size, light.size), 0f, 4f);
            Assert.Equal(1, group.LevelFor(camera));
            var triangles = lods.Select(l => l.renderers[0].GetComponent<MeshFilter>()!.sharedMesh!.triangleCount).ToArray();
            Assert.True(triangles[1] < triangles[0] * 0.8f, $"{group.gameObject.name}: {triangles[1]} of {triangles[0]} triangles");
        }
    }
}
