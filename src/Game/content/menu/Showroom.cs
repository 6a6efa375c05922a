using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The store's showroom: a closed hall under its own lamp, one turning plinth per store element with the
/// element's machine on it in its paint, a soft beam over each plinth, and for each element a viewpoint
/// the showroom camera flies to. Elements stand in one row along +x in store order; the camera looks
/// along +z at them. Metres, hall space (the root sits far from the farm, so the two never share a view).
/// </summary>
public static class Showroom
{
    /// <summary>Where the hall stands in the menu world (well past the farm's ground and fog).</summary>
    public static readonly Vector3 Position = new(0f, 0f, -700f);

    /// <summary>How one machine is shown: plinth radius, row spacing, viewpoint offset and the point looked at.</summary>
    public sealed record Staging(float PlinthRadius, float Spacing, Vector3 ViewFrom, Vector3 LookAt);

    public static readonly Staging[] Stagings =
    {
        new(4.4f, 14f, new Vector3(0f, 2.9f, -9.6f), new Vector3(0f, 1.45f, 0f)),
        new(6.3f, 19f, new Vector3(0f, 4.8f, -15f), new Vector3(0f, 2.3f, 0f)),
    };

    /// <summary>The machine templates shown per category, in catalog order.</summary>
    public static Prefab Template(int category) => category == StoreCatalog.HarvesterCategory ? HarvesterTemplate.Create() : TractorTemplate.Create();

    public const float TurnDegreesPerSecond = 10f;
    public const float HallHeight = 12f;
    public const float BackWallZ = 14f;
    public const float FrontWallZ = -24f;

    private static readonly Color Wall = new(0.19f, 0.22f, 0.27f);
    private static readonly Color Plinth = new(0.36f, 0.38f, 0.42f);
    private static readonly Color Glow = new(1f, 0.93f, 0.72f);
    private static readonly Color Beam = new(1f, 0.95f, 0.8f, 0.06f);

    /// <summary>What the builder made, for the store manager.</summary>
    public sealed record Built(GameObject Root, StoreCamera Camera, Transform[][] Viewpoints, GameObject[][] Machines);

    public static Built Build(IReadOnlyList<StoreCatalog.Category> categories)
    {
        var root = new GameObject("StoreElements");
        root.transform.position = Position;
        var t = root.transform;

        var viewpoints = new Transform[categories.Count][];
        var machines = new GameObject[categories.Count][];
        var x = 0f;
        for (var c = 0; c < categories.Count; c++)
        {
            var staging = Stagings[Math.Min(c, Stagings.Length - 1)];
            var template = Template(c);
            var variants = categories[c].Variants;
            viewpoints[c] = new Transform[variants.Length];
            machines[c] = new GameObject[variants.Length];
            if (c > 0)
                x += (Stagings[Math.Min(c - 1, Stagings.Length - 1)].Spacing + staging.Spacing) * 0.5f;
            for (var e = 0; e < variants.Length; e++)
            {
                if (e > 0)
                    x += staging.Spacing;
                var spot = new Vector3(x, 0f, 0f);
                var disc = Stage(t, $"Plinth {c}.{e}", spot, staging.PlinthRadius);
                var model = DisplayModel.Build(template, c, e, disc.transform);
                model.name = variants[e].Name;
                // Start each machine at its own angle, so neighbours do not turn in step.
                model.transform.localEulerAngles = new Vector3(0f, 200f + e * 37f, 0f);
                machines[c][e] = model;

                var view = new GameObject($"View {c}.{e}");
                view.transform.SetParent(t, false);
                view.transform.localPosition = spot + staging.ViewFrom;
                view.transform.LookAt(Position + spot + staging.LookAt);
                viewpoints[c][e] = view.transform;
            }
        }
        var hallFrom = -Stagings[0].Spacing;
        var hallTo = x + Stagings[^1].Spacing;
        Hall(t, hallFrom, hallTo);

        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(t, false);
        lamp.transform.eulerAngles = new Vector3(42f, 14f, 0f);
        lamp.AddComponent<Light>(l =>
        {
            l.color = new Color(1f, 0.96f, 0.9f);
            l.intensity = 1.2f;
        });
        lamp.AddComponent<StageLight>();

        var cameraObject = new GameObject("StoreCamera");
        cameraObject.transform.SetParent(t, false);
        // The first opening flies in from the hall's entrance to the first machine.
        cameraObject.transform.localPosition = new Vector3(-8f, 7f, -21f);
        cameraObject.transform.LookAt(Position + new Vector3(0f, 1.5f, 0f));
        cameraObject.AddComponent<Camera>(cam =>
        {
            cam.fieldOfView = 50f;
            cam.nearClipPlane = 0.3f;
            cam.farClipPlane = 260f;
            cam.depth = 1f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.04f, 0.05f, 0.06f);
        });
        var storeCamera = cameraObject.AddComponent<StoreCamera>();
        return new Built(root, storeCamera, viewpoints, machines);
    }

    /// <summary>A plinth with a glowing rim and a turning disc (returned) that carries the machine.</summary>
    private static GameObject Stage(Transform parent, string name, Vector3 at, float radius)
    {
        var stand = new GameObject(name);
        stand.transform.SetParent(parent, false);
        stand.transform.localPosition = at;
        var st = stand.transform;

        var rim = Primitives.CreateObject("Rim", Primitives.CreateCylinder(radius + 0.18f, 0.1f, 48), new Material(ShaderKind.Unlit, Glow), st);
        rim.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var disc = Primitives.CreateObject("Disc", Primitives.CreateCylinder(radius, 0.34f, 48), new Material(ShaderKind.Lit, Plinth), st);
        disc.transform.localPosition = new Vector3(0f, 0.17f, 0f);
        // The machine stands on the disc's top face; the carrier turns, the disc mesh looks the same at any angle.
        var carrier = new GameObject("Turntable");
        carrier.transform.SetParent(st, false);
        carrier.transform.localPosition = new Vector3(0f, 0.34f, 0f);
        carrier.AddComponent<Turntable>(tt => tt.degreesPerSecond = TurnDegreesPerSecond);

        var beam = Primitives.CreateObject("Beam", Primitives.CreateFrustum("Beam", radius * 1.05f, 0.6f, HallHeight - 0.6f, 32),
            new Material(ShaderKind.Transparent, Beam) { doubleSided = true }, st);
        beam.transform.localPosition = new Vector3(0f, (HallHeight - 0.6f) * 0.5f, 0f);
        var housing = Primitives.CreateObject("LampHousing", Primitives.CreateCylinder(0.9f, 0.5f, 20), new Material(ShaderKind.Lit, new Color(0.1f, 0.1f, 0.11f)), st);
        housing.transform.localPosition = new Vector3(0f, HallHeight - 0.35f, 0f);
        var bulb = Primitives.CreateObject("Bulb", Primitives.CreateCylinder(0.65f, 0.06f, 20), new Material(ShaderKind.Unlit, Glow), st);
        bulb.transform.localPosition = new Vector3(0f, HallHeight - 0.62f, 0f);
        return carrier;
    }

    /// <summary>Floor, walls and ceiling from <paramref name="fromX"/> to <paramref name="toX"/>, with light strips on the back wall.</summary>
    private static void Hall(Transform parent, float fromX, float toX)
    {
        var hall = new GameObject("Hall");
        hall.transform.SetParent(parent, false);
        var h = hall.transform;
        var width = toX - fromX;
        var midX = (fromX + toX) * 0.5f;
        var depth = BackWallZ - FrontWallZ;
        var midZ = (BackWallZ + FrontWallZ) * 0.5f;

        var floorMaterial = new Material(ShaderKind.Lit, Color.white)
        {
            mainTexture = FloorTiles(),
            mainTextureScale = new Vector2(width / 2f, depth / 2f),
        };
        var floor = Primitives.CreateObject("Floor", Primitives.CreatePlane(width, depth, 8, 4), floorMaterial, h);
        floor.transform.localPosition = new Vector3(midX, 0f, midZ);

        var wall = new Material(ShaderKind.Lit, Wall);
        Block(h, "BackWall", new Vector3(midX, HallHeight * 0.5f, BackWallZ + 0.25f), new Vector3(width, HallHeight, 0.5f), wall);
        Block(h, "FrontWall", new Vector3(midX, HallHeight * 0.5f, FrontWallZ - 0.25f), new Vector3(width, HallHeight, 0.5f), wall);
        Block(h, "LeftWall", new Vector3(fromX - 0.25f, HallHeight * 0.5f, midZ), new Vector3(0.5f, HallHeight, depth), wall);
        Block(h, "RightWall", new Vector3(toX + 0.25f, HallHeight * 0.5f, midZ), new Vector3(0.5f, HallHeight, depth), wall);
        Block(h, "Ceiling", new Vector3(midX, HallHeight + 0.25f, midZ), new Vector3(width, 0.5f, depth), new Material(ShaderKind.Lit, new Color(0.1f, 0.11f, 0.13f)));
        var strip = new Material(ShaderKind.Unlit, Glow);
        Block(h, "SkirtLight", new Vector3(midX, 0.25f, BackWallZ - 0.05f), new Vector3(width, 0.12f, 0.1f), strip);
        Block(h, "TopLight", new Vector3(midX, HallHeight - 1.4f, BackWallZ - 0.05f), new Vector3(width, 0.18f, 0.1f), strip);
        // Tall panels on the back wall, one every 7 m, alternately lit.
        var panel = new Material(ShaderKind.Lit, new Color(0.26f, 0.3f, 0.36f));
        var index = 0;
        for (var px = fromX + 3.5f; px < toX - 2f; px += 7f, index++)
        {
            Block(h, "Panel", new Vector3(px, 5.6f, BackWallZ - 0.08f), new Vector3(5.2f, 8f, 0.12f), panel);
            if (index % 2 == 1)
                Block(h, "PanelLight", new Vector3(px + 3.5f, 5.6f, BackWallZ - 0.1f), new Vector3(0.14f, 8f, 0.1f), strip);
        }
    }

    private static void Block(Transform parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var go = Primitives.CreateObject(name, Primitives.CreateBox(size), material, parent);
        go.transform.localPosition = centre;
    }

    private static Texture2D? _tiles;

    /// <summary>A 2 m floor tile: polished slate with a thin light seam.</summary>
    private static Texture2D FloorTiles()
    {
        if (_tiles is { IsAlive: true })
            return _tiles;
        const int n = 64;
        var tex = new Texture2D(n, n, TextureFormat.RGBA32, true) { name = "ShowroomFloor", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var seam = x < 2 || y < 2;
                var v = seam ? 0.42f : 0.16f + 0.02f * MathF.Sin(x * 0.31f + y * 0.17f);
                tex.SetPixel(x, y, new Color(v, v * 1.04f, v * 1.12f));
            }
        }
        tex.Apply();
        return _tiles = tex;
    }
}
