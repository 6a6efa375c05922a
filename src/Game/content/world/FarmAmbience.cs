using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// What keeps the farm alive between the machines: the wind in the trees and crops (swayed by the shader)
/// and the environment switcher with its two looks. Forest is the green summer farm the scenery is
/// built as; snow lays white on every upward face, greys the sky, thickens the haze and lets it snow round
/// the camera. The switcher works on the shared materials the farm's builders made, found by name.
/// </summary>
internal static class FarmAmbience
{
    /// <summary>The sways: crowns lean about 10 cm at 8 m up, 1 m wheat 5 cm, in gusts of about 4 s.</summary>
    private static readonly Vector4 TreeSway = SurfaceEffects.Sway(0.012f, 1.6f, FarmLayout.GroundY, 0.05f);

    private static readonly Vector4 CropSway = SurfaceEffects.Sway(0.05f, 2.1f, 0f, 0.08f);

    private static readonly Color SnowSkyTop = new(0.55f, 0.63f, 0.74f);
    private static readonly Color SnowSkyHorizon = new(0.84f, 0.87f, 0.9f);
    private static readonly Color SnowSkyBottom = new(0.8f, 0.82f, 0.85f);

    /// <summary>Snow on level faces per material, 0..1: roads and tracks stay darker, ruts showing through.</summary>
    private static readonly (string Material, float Depth)[] SnowCover =
    {
        ("Terrain", 0.93f), ("Trees", 0.8f), ("Hill Trees", 0.85f), ("Buildings", 0.9f), ("Fences", 0.85f),
        ("Hedges", 0.75f), ("Props", 0.85f), ("Rail", 0.6f), ("Tracks", 0.3f),
    };

    public static void Build(Transform parent, Material trees, vo_EnvirementManager.vo_EName look)
    {
        var root = new GameObject("Ambience");
        root.transform.SetParent(parent, false);
        var wind = root.AddComponent<WindSway>();
        var crops = CropTemplates.StandingCropMaterials();
        wind.materials = new Material?[] { trees, crops[0], crops[1] };
        wind.sways = new[] { TreeSway, CropSway, CropSway };

        var materials = parent.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => r.sharedMaterial)
            .OfType<Material>()
            .GroupBy(m => m.name)
            .ToDictionary(g => g.Key, g => g.First());
        var env = new GameObject("Environment");
        env.transform.SetParent(root.transform, false);
        var manager = env.AddComponent<vo_EnvirementManager>();
        manager.EnvirementName = look;
        manager.Road = materials.GetValueOrDefault("Tracks");
        manager.RoadSides = materials.GetValueOrDefault("Terrain");
        // The scenery is vertex coloured: the roads keep their colours in both looks.
        manager.SnowRoadColor = new Color(1.05f, 1.05f, 1.08f);
        manager.ForestRoadColor = Color.white;
        manager.SnowSkyBox = Sky("Snow Sky", SnowSkyTop, SnowSkyHorizon, SnowSkyBottom);
        manager.ForestSkyBox = Sky("Forest Sky", FarmLayout.SkyTop, FarmLayout.SkyHorizon, FarmLayout.SkyBottom);
        // Lit by the full sun and the ambient light a level face takes about 1.4 times its colour: a grey-blue
        // snow comes out just short of white, its shading still showing.
        manager.SnowColor = new Color(0.66f, 0.68f, 0.73f);
        manager.SnowCovered = SnowCover.Select(s => materials.GetValueOrDefault(s.Material)).ToArray();
        manager.SnowDepth = SnowCover.Select(s => s.Depth).ToArray();
        manager.SnowAir = new vo_EnvirementManager.Atmosphere
        {
            ambient = new Color(0.52f, 0.55f, 0.6f),
            fogColor = SnowSkyHorizon,
            fogStart = 70f,
            fogEnd = 480f,
        };
        manager.ForestAir = new vo_EnvirementManager.Atmosphere
        {
            ambient = FarmLayout.Ambient,
            fogColor = FarmLayout.SkyHorizon,
            fogStart = FarmLayout.FogStart,
            fogEnd = FarmLayout.FogEnd,
        };
        manager.SnowFall = SnowFall(env.transform);
        // The snow's things stand in the yard and by the near fences: one mesh, always in full.
        manager.SnowEnvirementEelemets = Scenery(env.transform, "Snow Scenery", new SceneryChunks(1000f), chunks => SnowScenery(chunks.At(0f, 0f)));
        manager.ForestEnvirementElements = Scenery(env.transform, "Forest Scenery", new SceneryChunks(60f, ShrubSize, LightShrubsBelow), ForestScenery);
    }

    private static Material Sky(string name, Color top, Color horizon, Color bottom)
    {
        var m = new Material(ShaderKind.Skybox) { name = name };
        m.SetColor("_TopColor", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_BottomColor", bottom);
        return m;
    }

    /// <summary>Flakes falling where the camera looks: a disc 60 m across, 9 m above it and 15 m ahead, at about 1.3 m/s.</summary>
    private static GameObject SnowFall(Transform parent)
    {
        var go = new GameObject("Snow Fall");
        go.transform.SetParent(parent, false);
        go.transform.rotation = Rotation.Euler(90f, 0f, 0f);
        var follow = go.AddComponent<FollowMainCamera>();
        follow.offset = new Vector3(0f, 9f, 0f);
        follow.ahead = 15f;
        var e = go.AddComponent<ParticleEmitter>();
        e.shapeRadius = 30f;
        e.rate = 90f;
        e.lifetime = 14f;
        e.randomness = 0.4f;
        e.speed = 1.4f;
        e.spreadAngle = 12f;
        e.size = 0.16f;
        e.startColor = new Color(1f, 1f, 1f, 0.95f);
        e.endColor = new Color(1f, 1f, 1f, 0.85f);
        e.maxParticles = 1200;
        e.randomSeed = 17;
        go.SetActive(false);
        return go;
    }

    /// <summary>Height of a shrub of the undergrowth in metres.</summary>
    private const float ShrubSize = 1.1f;

    /// <summary>A cell's shrubs draw twelve-faced beyond about 40 m (a 1.1 m shrub under 19 px at 720 lines through the gameplay camera).</summary>
    internal const float LightShrubsBelow = 0.026f;

    /// <summary>An environment's things in cells under one object named <paramref name="name"/> (hidden until its environment is chosen).</summary>
    private static GameObject Scenery(Transform parent, string name, SceneryChunks chunks, Action<SceneryChunks> build)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        build(chunks);
        chunks.Build(name, new Material(ShaderKind.Lit) { name = name }, go.transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>A snowman in the farmhouse garden and drifts piled against the yard and pasture fences.</summary>
    private static void SnowScenery(SceneryKit kit)
    {
        var white = new Color(0.95f, 0.96f, 0.99f);
        var rng = new Random(41);
        var man = new Vector3(-18f, FarmLayout.GroundY, -40f);
        kit.Lump(man + new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.55f, 0.6f), white, rng, 0.05f);
        kit.Lump(man + new Vector3(0f, 1.25f, 0f), new Vector3(0.42f, 0.4f, 0.42f), white, rng, 0.05f);
        kit.Lump(man + new Vector3(0f, 1.8f, 0f), new Vector3(0.28f, 0.27f, 0.28f), white, rng, 0.04f);
        kit.Beam(man + new Vector3(0f, 1.8f, 0.22f), man + new Vector3(0f, 1.78f, 0.5f), 0.06f, new Color(0.95f, 0.5f, 0.12f));
        kit.Prism(man + new Vector3(0f, 2.02f, 0f), 0.22f, 0.3f, 8, new Color(0.15f, 0.15f, 0.16f));
        foreach (var (from, to) in new (Vector2, Vector2)[]
        {
            (new(-29f, -19.5f), new(-6f, -19.5f)), (new(6f, -19.5f), new(27f, -19.5f)), (new(40f, -14f), new(100f, -14f)),
            (new(-120f, -53f), new(-6f, -53f)), (new(6f, -53f), new(120f, -53f)),
        })
        {
            var along = to - from;
            var n = (int)(along.Length() / 4f);
            for (var i = 0; i < n; i++)
            {
                var p = from + along * ((i + 0.5f) / n);
                // Drifts lie on the windward (north) side of the fence.
                var c = new Vector3(p.X, FarmLayout.GroundY, p.Y + 0.7f);
                kit.Lump(c, new Vector3(1.8f + (float)rng.NextDouble(), 0.35f + 0.2f * (float)rng.NextDouble(), 0.8f), white, rng, 0.15f);
            }
        }
    }

    /// <summary>Undergrowth: shrubs along the pasture and the garden, and ferns at the foot of the west belt.</summary>
    private static void ForestScenery(SceneryChunks chunks)
    {
        var rng = new Random(43);
        // The lighter shrubs draw their own jitter, so the near ones stay as they were.
        var farRng = new Random(44);
        var greens = new[] { new Color(0.22f, 0.42f, 0.16f), new Color(0.3f, 0.5f, 0.2f), new Color(0.26f, 0.38f, 0.14f) };
        var spots = new List<Vector2>();
        for (var x = 42f; x < 99f; x += 5.5f)
            spots.Add(new Vector2(x, -12.5f));
        for (var z = -42f; z < -24f; z += 4f)
            spots.Add(new Vector2(-31.5f, z));
        for (var z = -40f; z < 90f; z += 7f)
            spots.Add(new Vector2(-82f, z));
        foreach (var p in spots)
        {
            var r = 0.6f + 0.5f * (float)rng.NextDouble();
            var c = new Vector3(p.X + (float)rng.NextDouble() - 0.5f, FarmLayout.GroundY + r * 0.5f, p.Y + (float)rng.NextDouble() - 0.5f);
            var green = greens[rng.Next(greens.Length)];
            chunks.At(c.X, c.Z).Lump(c, new Vector3(r, r * 0.75f, r), green, rng, 0.2f);
            chunks.FarAt(c.X, c.Z).FarLump(c, new Vector3(r, r * 0.75f, r), green, farRng, 0.2f);
        }
    }
}
