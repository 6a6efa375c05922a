using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Where the tipping trailer is filled and emptied: a grain pit under a storage hopper on the barn track (heap
/// loads), a loading dock in the yard's north-west corner (piece loads) and the tipping bay in front of the
/// barn door, where the deliveries end. Each is a volume tagged "LoadStation" or "DropStation" that a
/// trailer standing in it notices, with a model that shows the player the place.
/// </summary>
internal static class FarmStations
{
    /// <summary>The grain pit on the barn track, centre on the ground.</summary>
    public static readonly Vector2 GrainPit = new(-46f, 25f);

    /// <summary>The loading dock along the yard's north fence: the trailer stands south of it.</summary>
    public static readonly FarmLayout.Area LoadingDock = new(-22f, 16.4f, -12f, 18.6f);

    /// <summary>The tipping bay in front of the barn door, just past the finish point (the levels' finish point stands on it).</summary>
    public static readonly FarmLayout.Area TippingBay = new(-52f, 3.5f, -39.5f, 12.5f);

    private static readonly Color Grate = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Warning = new(0.95f, 0.75f, 0.1f);
    private static readonly Color Concrete = new(0.68f, 0.67f, 0.63f);
    private static readonly Color HopperGreen = new(0.3f, 0.45f, 0.3f);
    private static readonly Color Paint = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Pallet = new(0.7f, 0.55f, 0.33f);

    public static void Build(Transform parent)
    {
        var root = new GameObject("Stations");
        root.transform.SetParent(parent, false);
        var look = new Material(ShaderKind.Lit, Color.white) { name = "Stations" };
        const float y = FarmLayout.GroundY;

        // Grain pit: a steel grate flush with the track, hazard edges, and a hopper on four legs above it.
        var pit = new ModelKit();
        var p = new Vector3(GrainPit.X, y, GrainPit.Y);
        pit.Box(p + new Vector3(0f, 0.03f, 0f), new Vector3(3.4f, 0.04f, 5.4f), Grate);
        for (var i = -5; i <= 5; i++)
            pit.Box(p + new Vector3(i * 0.3f, 0.055f, 0f), new Vector3(0.04f, 0.02f, 5.2f), new Color(0.32f, 0.32f, 0.34f));
        foreach (var side in new[] { -1f, 1f })
        {
            pit.Box(p + new Vector3(side * 1.8f, 0.05f, 0f), new Vector3(0.2f, 0.06f, 5.8f), Warning);
            pit.Box(p + new Vector3(0f, 0.05f, side * 2.8f), new Vector3(3.8f, 0.06f, 0.2f), Warning);
        }
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var leg = p + new Vector3(x * 2.9f, 0f, z * 2.2f);
            pit.Box(leg + new Vector3(0f, 2.9f, 0f), new Vector3(0.22f, 5.8f, 0.22f), HopperGreen);
            Solid(root.transform, "Hopper Leg", leg, new Vector3(0.3f, 5.8f, 0.3f));
        }
        pit.Box(p + new Vector3(0f, 6.6f, 0f), new Vector3(4.2f, 1.8f, 5f), HopperGreen);
        pit.Cone(p + new Vector3(0f, 5.2f, 0f), 1.6f, 1.2f, HopperGreen, new Vector3(180f, 0f, 0f), 8);
        pit.Cylinder(p + new Vector3(0f, 4.4f, 0f), 0.25f, 0.6f, Grate, null, 8);
        pit.Build("GrainPit", look, root.transform);
        var pitVolume = Volume(root.transform, "GrainPit Station", "LoadStation", p, new Vector3(3.4f, 3f, 6f));
        var hopper = pitVolume.gameObject.AddComponent<StroageHopper>();
        hopper.ProductName = StockManager.ProductNames.Wheat;
        var relay = pitVolume.gameObject.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(hopper, nameof(StroageHopper.Receiver));
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddPersistentListener(hopper, nameof(StroageHopper.ReceiverExit));

        // Loading dock: a concrete platform at bed height with a ramp at its west end and pallets of goods on it.
        var dock = new ModelKit();
        var d = LoadingDock;
        const float deck = 1.1f;
        dock.Box(new Vector3(d.Centre.X, y + deck * 0.5f, d.Centre.Y), new Vector3(d.Size.X, deck, d.Size.Y), Concrete);
        dock.Box(new Vector3(d.Centre.X, y + deck + 0.02f, d.MinZ + 0.15f), new Vector3(d.Size.X, 0.04f, 0.3f), Warning);
        dock.Box(new Vector3(d.MinX - 1.6f, y + deck * 0.5f - 0.05f, d.Centre.Y), new Vector3(3.4f, 0.12f, d.Size.Y), Concrete,
            new Vector3(0f, 0f, -18f));
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector3(d.MinX + 1.4f + i * 2.4f, y + deck, d.Centre.Y + 0.2f);
            dock.Box(at + new Vector3(0f, 0.07f, 0f), new Vector3(1.2f, 0.14f, 1f), Pallet);
            dock.Box(at + new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 0.72f, 0.9f), i % 2 == 0 ? new Color(0.75f, 0.12f, 0.1f) : new Color(0.88f, 0.77f, 0.43f));
        }
        dock.Build("LoadingDock", look, root.transform);
        Solid(root.transform, "Loading Dock", new Vector3(d.Centre.X, y, d.Centre.Y), new Vector3(d.Size.X, deck, d.Size.Y));
        Volume(root.transform, "LoadingDock Station", "LoadStation", new Vector3(d.Centre.X, y, d.MinZ - 2.2f), new Vector3(d.Size.X, 3f, 4f));

        // Tipping bay: white lines on the apron round the place where a trailer is emptied, a grate at the door.
        var bay = new ModelKit();
        var b = TippingBay;
        foreach (var z in new[] { b.MinZ, b.MaxZ })
            bay.Box(new Vector3(b.Centre.X, y + 0.025f, z), new Vector3(b.Size.X, 0.02f, 0.18f), Paint);
        bay.Box(new Vector3(b.MaxX, y + 0.025f, b.Centre.Y), new Vector3(0.18f, 0.02f, b.Size.Y), Paint);
        for (var i = 0; i < 4; i++)
            bay.Box(new Vector3(b.MaxX - 1.5f - i * 2.5f, y + 0.025f, b.Centre.Y), new Vector3(1.2f, 0.02f, 0.18f), Paint);
        bay.Box(new Vector3(b.MinX + 0.9f, y + 0.03f, b.Centre.Y), new Vector3(1.4f, 0.04f, 5f), Grate);
        bay.Build("TippingBay", look, root.transform);
        Volume(root.transform, "TippingBay Station", "DropStation", new Vector3(b.Centre.X, y, b.Centre.Y), new Vector3(b.Size.X, 3f, b.Size.Y));
    }

    private static void Solid(Transform parent, string name, Vector3 foot, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = foot;
        go.AddComponent<BoxCollider>(b =>
        {
            b.size = size;
            b.center = new Vector3(0f, size.Y * 0.5f, 0f);
        });
    }

    private static BoxCollider Volume(Transform parent, string name, string tag, Vector3 foot, Vector3 size)
    {
        var go = new GameObject(name) { tag = tag };
        go.layer = LayerMask.IgnoreRaycastLayer;
        go.transform.SetParent(parent, false);
        go.transform.position = foot;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        return box;
    }
}
