using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The rail line along the south edge of the farm: a ballast bed, sleepers (near the farm only, where
/// they can be told apart), two rails, telegraph poles, and the goods train that runs along it on a
/// timetable (<see cref="TrainTimetable"/>), stopping at the halt by the farm. The track is merged static
/// scenery with no colliders (the bed is barely half a metre high); each car is a kinematic box, one
/// shared mesh per kind of car, so the whole train draws as a few instanced batches.
/// </summary>
internal static class RailLine
{
    private const float Gauge = 1.5f;
    private const float BedTop = 0.45f;
    private const float BedTopWidth = 3.2f;
    private const float BedBottomWidth = 5f;
    private const float RailTop = BedTop + 0.3f;
    private const float SleeperReach = 160f;
    private const float Piece = 25f;

    /// <summary>Sleepers lie 1.1 m apart: a cell seen where that spacing is under about 10 px (beyond some 80 m through the gameplay camera) draws without them.</summary>
    private const float SleeperSpacing = 1.1f;

    internal const float LightTrackBelow = 0.0132f;

    private static readonly Color Ballast = new(0.5f, 0.48f, 0.45f);
    private static readonly Color Sleeper = new(0.33f, 0.26f, 0.2f);
    private static readonly Color RailSteel = new(0.5f, 0.48f, 0.46f);
    private static readonly Color Pole = new(0.38f, 0.3f, 0.22f);
    private static readonly Color Iron = new(0.16f, 0.16f, 0.17f);

    public static void Build(Transform parent, bool ambient = true)
    {
        var root = new GameObject("Rail Line");
        root.transform.SetParent(parent, false);
        var track = new SceneryChunks(150f, SleeperSpacing, LightTrackBelow);
        var z = FarmLayout.RailZ;
        var y0 = FarmLayout.GroundY;
        var end = FarmLayout.TerrainHalfSize;
        for (var x = -end; x < end; x += Piece)
        {
            // The bed and the rails are the same near and far.
            foreach (var kit in new[] { track.At(x + Piece * 0.5f, z), track.FarAt(x + Piece * 0.5f, z) })
            {
                var x1 = x + Piece;
                var ht = BedTopWidth * 0.5f;
                var hb = BedBottomWidth * 0.5f;
                var top = y0 + BedTop;
                kit.FlatQuad(new(x, top, z - ht), new(x1, top, z - ht), new(x1, top, z + ht), new(x, top, z + ht), Ballast);
                kit.Quad(new(x, y0, z - hb), new(x1, y0, z - hb), new(x1, top, z - ht), new(x, top, z - ht), SceneryKit.Shade(Ballast, 0.9f), -Vector3.UnitZ + Vector3.UnitY);
                kit.Quad(new(x, y0, z + hb), new(x1, y0, z + hb), new(x1, top, z + ht), new(x, top, z + ht), SceneryKit.Shade(Ballast, 0.9f), Vector3.UnitZ + Vector3.UnitY);
                foreach (var side in new[] { -1f, 1f })
                {
                    var rz = z + side * Gauge * 0.5f;
                    Rail(kit, x, x1, rz, y0 + RailTop);
                }
            }
        }
        for (var x = -SleeperReach; x <= SleeperReach; x += SleeperSpacing)
        {
            // Only the tops: the sleepers barely stand out of the ballast.
            var c = new Vector3(x, y0 + BedTop + 0.04f, z);
            var h = new Vector3(0.13f, 0f, 1.3f);
            track.At(x, z).FlatQuad(c + new Vector3(-h.X, 0f, -h.Z), c + new Vector3(h.X, 0f, -h.Z), c + new Vector3(h.X, 0f, h.Z), c + new Vector3(-h.X, 0f, h.Z), Sleeper);
        }
        // Telegraph poles on the north side of the line.
        for (var x = -300f; x <= 300f; x += 50f)
        {
            var foot = new Vector3(x, y0, z + 4.5f);
            var kit = track.At(x, z);
            kit.Prism(Matrix4x4.CreateTranslation(foot), 0.14f, 0.11f, 7.5f, 5, Pole);
            kit.Box(foot + new Vector3(0f, 7f, 0f), new Vector3(0.12f, 0.12f, 1.6f), Pole);
            // From afar a pole is a line of a pixel or two: three sides, no cap.
            var far = track.FarAt(x, z);
            far.Prism(Matrix4x4.CreateTranslation(foot), 0.14f, 0.11f, 7.5f, 3, Pole, top: false);
            far.Box(foot + new Vector3(0f, 7f, 0f), new Vector3(0.12f, 0.12f, 1.6f), Pole);
        }
        var material = new Material(ShaderKind.Lit) { name = "Rail" };
        track.Build("Rail", material, root.transform);

        BuildTrain(root.transform, material, y0 + RailTop, ambient);
    }

    /// <summary>The route's waypoints, the train template and (when the farm is alive) its timetable.</summary>
    private static void BuildTrain(Transform root, Material material, float railTop, bool ambient)
    {
        var route = new GameObject("Train Route");
        route.transform.SetParent(root, false);
        var points = new Transform[FarmLayout.TrainRoute.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var w = new GameObject($"Waypoint {i}");
            w.transform.SetParent(route.transform, false);
            w.transform.position = new Vector3(FarmLayout.TrainRoute[i], railTop, FarmLayout.RailZ);
            points[i] = w.transform;
        }
        var locomotive = LocomotiveMesh();
        var wagons = new Dictionary<FarmLayout.WagonKind, Mesh>();
        foreach (var kind in Enum.GetValues<FarmLayout.WagonKind>())
        {
            var kit = new SceneryKit();
            Wagon(kit, Vector3.Zero, kind);
            wagons[kind] = kit.ToMesh($"Wagon {kind}");
        }
        var train = new Prefab("Train", go =>
        {
            var movement = go.AddComponent<TrainMovement>();
            movement.Speed = FarmLayout.TrainSpeed;
            var parts = new List<TrainMovement.TrainPart> { new() { Part = Car(go.transform, "Locomotive", locomotive, material) } };
            for (var i = 0; i < FarmLayout.Wagons.Length; i++)
                parts.Add(new TrainMovement.TrainPart { Part = Car(go.transform, $"Wagon {i + 1}", wagons[FarmLayout.Wagons[i]], material) });
            movement.TrainParts = parts.ToArray();
            // Without the timetable the train just stands at the halt.
            movement.enabled = ambient;
        });
        var timetable = root.gameObject.AddComponent<TrainTimetable>();
        timetable.train = train;
        timetable.waypoints = points;
        timetable.stationPoint = 4;
        timetable.firstRun = FarmLayout.TrainFirstRun;
        timetable.interval = FarmLayout.TrainInterval;
        timetable.stationWait = FarmLayout.TrainStationWait;
        timetable.carSpacing = CarSpacing;
        timetable.enabled = ambient;
        if (!ambient)
            timetable.SendNow(forward: true, atStation: true);
    }

    /// <summary>Distance between car centres: 12 m cars with their buffers touching.</summary>
    private const float CarSpacing = 12.8f;

    /// <summary>A car facing +z with a kinematic box, its mesh (built along x) turned under it.</summary>
    private static Transform Car(Transform train, string name, Mesh mesh, Material material)
    {
        var car = new GameObject(name);
        car.transform.SetParent(train, false);
        var body = Primitives.CreateObject("Body", mesh, material, car.transform);
        body.transform.localRotation = Rotation.Euler(0f, -90f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 4.2f, 12f);
        box.center = new Vector3(0f, 1.6f, 0f);
        return car.transform;
    }

    /// <summary>A diesel locomotive 12 m long, its wheels on the rails at the origin, the cab towards +x.</summary>
    private static Mesh LocomotiveMesh()
    {
        var kit = new SceneryKit();
        var rails = Vector3.Zero;
        Bogies(kit, rails);
        var deck = rails + new Vector3(0f, 1.05f, 0f);
        const float length = 11.6f;
        kit.Box(deck, new Vector3(length, 0.3f, 2.8f), Iron, bottom: true);
        foreach (var ex in new[] { -length * 0.5f - 0.3f, length * 0.5f + 0.3f })
            kit.Box(deck + new Vector3(ex, 0f, 0f), new Vector3(0.6f, 0.15f, 0.3f), Iron);
        var top = deck + new Vector3(0f, 0.15f, 0f);
        var body = new Color(0.16f, 0.38f, 0.24f);
        var stripe = new Color(0.93f, 0.75f, 0.16f);
        // The long hood, a yellow band along its foot, the cab behind a short nose.
        kit.Block(top + new Vector3(-1.2f, 0f, 0f), new Vector3(8.4f, 2.4f, 2.2f), body);
        kit.Block(top + new Vector3(-1.2f, 0f, 0f), new Vector3(8.5f, 0.35f, 2.3f), stripe);
        kit.Box(top + new Vector3(-1.2f, 2.4f, 0f), new Vector3(8.2f, 0.12f, 2f), SceneryKit.Shade(body, 0.8f));
        kit.Block(top + new Vector3(4.15f, 0f, 0f), new Vector3(2.3f, 3.3f, 2.8f), body);
        kit.Box(top + new Vector3(4.15f, 3.3f, 0f), new Vector3(2.5f, 0.15f, 3f), new Color(0.25f, 0.25f, 0.26f));
        kit.Block(top + new Vector3(5.6f, 0f, 0f), new Vector3(0.6f, 1.4f, 2.2f), stripe);
        var glass = new Color(0.18f, 0.24f, 0.3f);
        foreach (var s in new[] { -1f, 1f })
            kit.Panel(top + new Vector3(4.3f, 2.5f, s * 1.41f), new Vector3(0f, 0f, s), 1.4f, 0.8f, glass);
        kit.Panel(top + new Vector3(5.31f, 2.5f, 0f), Vector3.UnitX, 2.2f, 0.8f, glass);
        kit.Prism(top + new Vector3(-3.5f, 2.4f, 0f), 0.2f, 0.5f, 6, Iron);
        return kit.ToMesh("Locomotive");
    }

    /// <summary>Two bogies: a dark frame and three visible wheels per side.</summary>
    private static void Bogies(SceneryKit kit, Vector3 rails)
    {
        foreach (var bx in new[] { -4f, 4f })
        {
            kit.Box(rails + new Vector3(bx, 0.5f, 0f), new Vector3(2.4f, 0.35f, 2f), Iron);
            foreach (var wx in new[] { -0.75f, 0.75f })
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // A wheel: a short six-sided drum whose cap faces out (the inside is never seen).
                    var m = Matrix4x4.CreateRotationX(side * MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(rails + new Vector3(bx + wx, 0.42f, side * (Gauge * 0.5f - 0.04f)));
                    kit.Prism(m, 0.42f, 0.42f, 0.12f, 6, Iron, top: true);
                }
            }
        }
    }

    /// <summary>A rail from x0 to x1 at z: its top and both sides (a flat-bottom rail seen from above looks like a bar).</summary>
    private static void Rail(SceneryKit kit, float x0, float x1, float z, float top)
    {
        const float w = 0.04f;
        const float h = 0.15f;
        kit.FlatQuad(new(x0, top, z - w), new(x1, top, z - w), new(x1, top, z + w), new(x0, top, z + w), SceneryKit.Shade(RailSteel, 1.2f));
        foreach (var s in new[] { -1f, 1f })
            kit.Quad(new(x0, top - h, z + s * w), new(x1, top - h, z + s * w), new(x1, top, z + s * w), new(x0, top, z + s * w), RailSteel, new Vector3(0f, 0f, s));
    }

    /// <summary>A wagon 12 m long, its wheels resting on the rails at <paramref name="rails"/>.</summary>
    private static void Wagon(SceneryKit kit, Vector3 rails, FarmLayout.WagonKind kind)
    {
        const float length = 11.6f;
        var deck = rails + new Vector3(0f, 1.05f, 0f);
        Bogies(kit, rails);
        kit.Box(deck, new Vector3(length, 0.3f, 2.8f), Iron, bottom: true);
        foreach (var ex in new[] { -length * 0.5f - 0.3f, length * 0.5f + 0.3f })
            kit.Box(deck + new Vector3(ex, 0f, 0f), new Vector3(0.6f, 0.15f, 0.3f), Iron);
        var top = deck + new Vector3(0f, 0.15f, 0f);
        switch (kind)
        {
            case FarmLayout.WagonKind.Boxcar:
                var red = new Color(0.5f, 0.2f, 0.14f);
                kit.Block(top, new Vector3(length, 2.8f, 2.9f), red);
                kit.Box(top + new Vector3(0f, 2.9f, 0f), new Vector3(length + 0.2f, 0.2f, 3.1f), new Color(0.3f, 0.3f, 0.3f));
                foreach (var s in new[] { -1f, 1f })
                    kit.Panel(top + new Vector3(0f, 1.3f, s * 1.47f), new Vector3(0f, 0f, s), 2.6f, 2.4f, SceneryKit.Shade(red, 0.75f));
                break;
            case FarmLayout.WagonKind.Tank:
                var white = new Color(0.85f, 0.85f, 0.82f);
                kit.LyingCylinder(top + new Vector3(0f, 1.4f, 0f), 1.35f, length - 0.6f, 12, white, 90f, SceneryKit.Shade(white, 0.9f));
                kit.Prism(top + new Vector3(0f, 2.6f, 0f), 0.5f, 0.5f, 8, white);
                kit.Box(top + new Vector3(0f, 0.15f, 0f), new Vector3(length - 1f, 0.3f, 1.6f), Iron);
                break;
            case FarmLayout.WagonKind.Hopper:
                var grey = new Color(0.55f, 0.57f, 0.52f);
                var outline = new List<Vector2> { new(-1.2f, -0.6f), new(1.2f, -0.6f), new(1.45f, 2.6f), new(-1.45f, 2.6f) };
                kit.Extrusion(outline, length - 0.4f, Matrix4x4.CreateRotationY(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(top + new Vector3(0f, 0.6f, 0f)), grey);
                kit.FlatQuad(top + new Vector3(-5.3f, 3.22f, -1.3f), top + new Vector3(5.3f, 3.22f, -1.3f), top + new Vector3(5.3f, 3.22f, 1.3f), top + new Vector3(-5.3f, 3.22f, 1.3f), new Color(0.78f, 0.66f, 0.36f));
                break;
            case FarmLayout.WagonKind.Flat:
                var wood = new Color(0.55f, 0.42f, 0.28f);
                for (var i = 0; i < 3; i++)
                {
                    for (var j = 0; j < 3 - i; j++)
                        kit.LyingCylinder(top + new Vector3(0f, 0.3f + i * 0.52f, (j - (2 - i) * 0.5f) * 0.6f), 0.3f, length - 1f, 7, wood, 90f, new Color(0.75f, 0.62f, 0.42f));
                }
                foreach (var px in new[] { -5f, -1.7f, 1.7f, 5f })
                {
                    foreach (var s in new[] { -1f, 1f })
                        kit.Block(top + new Vector3(px, 0f, s * 1.25f), new Vector3(0.12f, 1.6f, 0.12f), Iron);
                }
                break;
        }
    }
}
