using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The combine harvester: a 9 t machine on big driven front wheels and small steered rear wheels (steering
/// from the rear, as combines do), a wide body with the grain tank on top, the cab up front over the feeder,
/// a 6 m header across the front ("Header") and an unloading pipe folded along the left side ("Pipe", its
/// pivot at the tank's rear-left corner; turning it −90° about y swings it out to the left). The root sits on
/// the ground, +z forward.
/// </summary>
internal static class HarvesterTemplate
{
    /// <summary>The harvester's tunables: mass, wheels, drive, camera views, tank, store variants.</summary>
    private static MachineDesign Design => MachineDesigns.Harvester;

    /// <summary>Header placement: the pivot (root space) and the box it fills (header space).</summary>
    public static readonly Vector3 HeaderPivot = new(0f, 0f, 3.9f);
    public static readonly Vector3 HeaderSize = new(6f, 0.85f, 1.6f);

    /// <summary>The unloading pipe's pivot (root space) and its length, metres.</summary>
    public static readonly Vector3 PipePivot = new(-1.3f, 3.55f, -1.8f);
    public const float PipeLength = 4.4f;

    /// <summary>The body's box (centre, size) and the radius its four upright edges are rounded to, m.</summary>
    private static readonly Vector3 BodyCentre = new(0f, 1.9f, -0.6f);
    private static readonly Vector3 BodySize = new(2.3f, 2.2f, 4.6f);
    private const float BodyRounding = 0.5f;

    /// <summary>The header is solid as two capsules side by side along its width, so its ends and front edge are round.</summary>
    private const float HeaderRounding = 0.45f;

    private static readonly (string Name, Vector3 Centre, Vector3 Size)[] Solids =
    {
        ("ColliderTank", new Vector3(0f, 3.5f, -0.7f), new Vector3(2.9f, 1f, 2.6f)),
        ("ColliderCab", new Vector3(0f, 3f, 1.95f), new Vector3(1.7f, 1.6f, 1.5f)),
        ("ColliderFeeder", new Vector3(0f, 1.25f, 2.5f), new Vector3(1.3f, 0.8f, 1.6f)),
    };

    public static Prefab Create() => new(Design.Name, Build);

    private static void Build(GameObject root)
    {
        var t = root.transform;
        var body = MachineParts.Paint("Body", Design.BodyColour);
        var trim = MachineParts.Paint("Trim", Design.TrimColour);
        var details = MachineParts.Paint("Details", Color.white);

        MachineParts.Body(root, Design);
        foreach (var (name, centre, size) in Solids)
            MachineParts.Solid(t, name, centre, size);
        MachineParts.RoundedSolid(t, "ColliderBody", BodyCentre, BodySize, BodyRounding);
        MachineParts.MakeSlick(root);
        var wheels = MachineParts.Wheels(t, Design, trim);
        TyreMarks.Fit(wheels);

        var model = new GameObject("Model");
        model.transform.SetParent(t, false);
        BodyKit().Build("Body", body, model.transform);
        TrimKit().Build("Trim", trim, model.transform);
        DetailKit().Build("Details", details, model.transform);
        new ModelKit()
            .Box(new Vector3(0f, 3.02f, 1.98f), new Vector3(1.62f, 1.42f, 1.42f))
            .Build("Windows", MachineParts.Glass(), model.transform);
        StorePaint.Attach(root, Design.StoreCategory);
        GuideArrows.OnVehicle(t, new Vector3(0f, 4.75f, 1.4f));

        var header = new GameObject("Header");
        header.transform.SetParent(t, false);
        header.transform.localPosition = HeaderPivot;
        HeaderSolid(header.transform);
        MachineParts.MakeSlick(header);
        HeaderKit().Build("HeaderModel", details, header.transform);
        HeaderPaintKit().Build("HeaderPaint", trim, header.transform);
        var animator = root.AddComponent<Animator>();
        var reel = new GameObject("Reel");
        reel.transform.SetParent(header.transform, false);
        reel.transform.localPosition = new Vector3(0f, 1.35f, 0.45f);
        ReelKit().Build("ReelModel", details, reel.transform);
        reel.AddComponent<AnimatedSpin>(s =>
        {
            s.animator = animator;
            s.parameter = "IsStart";
            s.axis = Vector3.UnitX;
            s.degreesPerSecond = -220f;
        });

        var pipe = new GameObject("Pipe");
        pipe.transform.SetParent(t, false);
        pipe.transform.localPosition = PipePivot;
        PipeKit().Build("PipeModel", details, pipe.transform);
        pipe.AddComponent<AnimatedPose>(p =>
        {
            p.animator = animator;
            p.parameter = "IsDrop";
            p.restPosition = PipePivot;
            p.activePosition = PipePivot;
            p.activeEuler = new Vector3(0f, -90f, 0f);
            p.duration = 1.5f;
        });

        var harvester = root.AddComponent<HarvesterController>(h =>
        {
            h.Horn = GameAudio.Source(root, "Horn", SynthSounds.Horn, GameAudio.SoundGroup, loop: false);
            h.MaxUnitStorage = Design.TankCapacity;
        });
        AutopilotParts.AddTo(root, HeaderSize.X);
        root.AddComponent<CameraViews>(v => v.CamViews = Design.Views());
        FuelTanks.Fit(root, Design);
        MachineSounds.Add(root, workingFlag: () => harvester.IsWorking);

        // The cutting volume across the header: ripe tiles that enter it while working are harvested.
        var receiver = new GameObject("Receiver");
        receiver.transform.SetParent(header.transform, false);
        var cut = receiver.AddComponent<BoxCollider>();
        cut.isTrigger = true;
        cut.size = new Vector3(HeaderSize.X, 1.6f, 1.8f);
        cut.center = new Vector3(0f, 0.8f, 0.5f);
        var relay = receiver.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(harvester, nameof(HarvesterController.Receiver));
        // Crop already under the header when the work starts (a stop in the crop) is cut once the machine moves.
        relay.Stay = new TriggerDetector.TrigEvent();
        relay.Stay.AddPersistentListener(harvester, nameof(HarvesterController.Receiver));

        // The unloading side: a trailer driving beside the left of the machine swings the pipe out.
        var side = new GameObject("UnloadSide");
        side.transform.SetParent(t, false);
        var sideBox = side.AddComponent<BoxCollider>();
        sideBox.isTrigger = true;
        sideBox.size = new Vector3(4f, 3f, 7f);
        sideBox.center = new Vector3(-3.6f, 1.5f, -0.5f);
        var sideRelay = side.AddComponent<TriggerDetector>();
        sideRelay.Enter = new TriggerDetector.TrigEvent();
        sideRelay.Enter.AddPersistentListener(harvester, nameof(HarvesterController.ReceiverEnterSide));
        sideRelay.Exit = new TriggerDetector.TrigEvent();
        sideRelay.Exit.AddPersistentListener(harvester, nameof(HarvesterController.ReceiverExitSide));

        MachineParts.Drive(root, Design, wheels);
        DriverFigure.Fit(root, DriverFigure.HarvesterCab);
    }

    /// <summary>
    /// The header's solid: two capsules across its width (front and rear half of its depth), from 0.35 m above
    /// the ground to its top. Driven into a fence or hedge at an angle it slides along it, and its round ends
    /// find no corner to catch on when the machine turns or backs away.
    /// </summary>
    private static void HeaderSolid(Transform header)
    {
        var go = new GameObject("ColliderHeader");
        go.transform.SetParent(header, false);
        var r = HeaderRounding;
        go.transform.localPosition = new Vector3(0f, 0.35f + r, 0f);
        foreach (var z in new[] { HeaderSize.Z / 2f - r, -(HeaderSize.Z / 2f - r) })
        {
            go.AddComponent<CapsuleCollider>(c =>
            {
                c.direction = 0;
                c.radius = r;
                c.height = HeaderSize.X;
                c.center = new Vector3(0f, 0f, z);
            });
        }
    }

    private static ModelKit BodyKit()
    {
        var k = new ModelKit();
        k.Box(new Vector3(0f, 1.95f, -0.6f), new Vector3(2.34f, 2.1f, 4.6f));
        // Grain tank: a wider box with sloped lower walls.
        k.Box(new Vector3(0f, 3.55f, -0.7f), new Vector3(2.9f, 0.9f, 2.6f));
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * 1.27f, 3.05f, -0.7f), new Vector3(0.05f, 0.42f, 2.6f), null, new Vector3(0f, 0f, side * -35f));
            MachineParts.Fender(k, new Vector3(side * 1.42f, Design.Front.Radius, Design.Front.Z), Design.Front.Radius + 0.1f, 0.66f, 20f, 160f);
        }
        // Cab base and the feeder house running down to the header.
        k.Box(new Vector3(0f, 2.2f, 1.95f), new Vector3(1.8f, 0.16f, 1.6f));
        k.Box(new Vector3(0f, 1.25f, 2.55f), new Vector3(1.3f, 0.8f, 1.7f), null, new Vector3(-12f, 0f, 0f));
        return k;
    }

    private static ModelKit TrimKit()
    {
        var k = new ModelKit();
        k.Box(new Vector3(0f, 3.82f, 1.98f), new Vector3(1.8f, 0.12f, 1.6f));
        k.Box(new Vector3(0f, 4.03f, -0.7f), new Vector3(2.96f, 0.06f, 2.66f));
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * 1.18f, 2.6f, -0.6f), new Vector3(0.02f, 0.14f, 4.5f));
        return k;
    }

    private static ModelKit DetailKit()
    {
        var steel = MachineParts.Steel;
        var dark = new Color(0.08f, 0.08f, 0.08f);
        var k = new ModelKit();
        k.Box(new Vector3(0f, 0.9f, -0.9f), new Vector3(1.9f, 0.3f, 4.2f), steel);
        k.CylinderX(new Vector3(0f, Design.Front.Radius, Design.Front.Z), 0.16f, 2.3f, steel, 12);
        k.CylinderX(new Vector3(0f, Design.Rear.Radius, Design.Rear.Z), 0.1f, 2.1f, steel, 10);
        // Straw chopper at the rear, louvres on the engine bay, exhaust and beacon.
        k.Box(new Vector3(0f, 1.3f, -3.0f), new Vector3(1.8f, 0.6f, 0.4f), steel, new Vector3(20f, 0f, 0f));
        for (var i = 0; i < 4; i++)
            k.Box(new Vector3(1.18f, 2.3f - i * 0.18f, -2.3f), new Vector3(0.02f, 0.08f, 1.2f), dark);
        k.Cylinder(new Vector3(0.7f, 3.4f, -2.5f), 0.08f, 1.2f, dark, null, 10);
        k.Cylinder(new Vector3(0.7f, 4.03f, -2.5f), 0.1f, 0.1f, MachineParts.Chrome, null, 10);
        k.Cylinder(new Vector3(0.6f, 3.95f, 2.4f), 0.08f, 0.14f, MachineParts.Amber, null, 10);
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var z in new[] { 1.28f, 2.68f })
                k.Box(new Vector3(side * 0.83f, 3.02f, z), new Vector3(0.07f, 1.44f, 0.07f), dark);
            k.Box(new Vector3(side * 0.55f, 3.7f, 2.76f), new Vector3(0.2f, 0.09f, 0.04f), MachineParts.Lamp);
            k.Box(new Vector3(side * 1.05f, 3.35f, 2.65f), new Vector3(0.28f, 0.03f, 0.03f), steel);
            k.Box(new Vector3(side * 1.2f, 3.25f, 2.65f), new Vector3(0.04f, 0.24f, 0.14f), steel);
            k.Box(new Vector3(side * 1.0f, 1.9f, -3.12f), new Vector3(0.14f, 0.09f, 0.04f), new Color(0.8f, 0.05f, 0.05f));
        }
        // Ladder up to the cab on the left.
        for (var i = 0; i < 5; i++)
            k.Box(new Vector3(-1.25f, 0.6f + i * 0.35f, 1.95f), new Vector3(0.3f, 0.04f, 0.35f), steel);
        k.Box(new Vector3(-1.4f, 1.5f, 1.95f), new Vector3(0.04f, 1.9f, 0.04f), steel);
        // The seat through the glass (the driver, the steering wheel and the pedals are DriverFigure's).
        k.Box(new Vector3(0f, 2.5f, 1.7f), new Vector3(0.5f, 0.5f, 0.5f), dark);
        return k;
    }

    /// <summary>The header in its own space: a trough with a cutter bar, the reel above it and crop dividers at both ends.</summary>
    private static ModelKit HeaderKit()
    {
        var steel = MachineParts.Steel;
        var w = HeaderSize.X;
        var k = new ModelKit();
        k.Box(new Vector3(0f, 0.42f, 0f), new Vector3(w, 0.12f, 1.4f), steel);
        k.Box(new Vector3(0f, 0.38f, 0.72f), new Vector3(w, 0.05f, 0.12f), MachineParts.Chrome);
        k.CylinderX(new Vector3(0f, 0.62f, -0.2f), 0.18f, w - 0.3f, steel, 12);
        foreach (var side in new[] { -1f, 1f })
        {
            k.Cone(new Vector3(side * (w / 2f - 0.1f), 0.5f, 0.95f), 0.16f, 0.6f, steel, new Vector3(90f, 0f, 0f), 8);
            k.Box(new Vector3(side * (w / 2f - 0.4f), 1.1f, 0.1f), new Vector3(0.06f, 0.06f, 0.9f), steel, new Vector3(-30f, 0f, 0f));
        }
        return k;
    }

    /// <summary>The reel in its own space (centred on its axle): bats on spider arms, spun while harvesting.</summary>
    private static ModelKit ReelKit()
    {
        var w = HeaderSize.X;
        var k = new ModelKit();
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            var at = new Vector3(0f, MathF.Cos(a) * 0.38f, MathF.Sin(a) * 0.38f);
            k.Box(at, new Vector3(w - 0.4f, 0.04f, 0.1f), new Color(0.85f, 0.85f, 0.85f));
            k.Box(at * 0.5f, new Vector3(0.05f, 0.04f, 0.38f), MachineParts.Steel, new Vector3(-a * 180f / MathF.PI, 0f, 0f));
        }
        k.CylinderX(Vector3.Zero, 0.06f, w - 0.2f, MachineParts.Steel, 8);
        return k;
    }

    private static ModelKit HeaderPaintKit()
    {
        var w = HeaderSize.X;
        var k = new ModelKit();
        k.Box(new Vector3(0f, 0.85f, -0.7f), new Vector3(w, 0.9f, 0.08f));
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * w / 2f, 0.75f, -0.05f), new Vector3(0.06f, 0.75f, 1.4f));
        return k;
    }

    /// <summary>The unloading pipe in its own space: folded forward along the left side, rising slightly, a spout at its tip.</summary>
    private static ModelKit PipeKit()
    {
        var steel = MachineParts.Steel;
        var k = new ModelKit();
        var lift = 4f;
        var tip = new Vector3(0f, MathF.Sin(lift * MathF.PI / 180f) * PipeLength, PipeLength);
        k.Cylinder(tip * 0.5f, 0.15f, PipeLength, new Color(0.9f, 0.9f, 0.88f), new Vector3(90f - lift, 0f, 0f), 12);
        k.Cylinder(new Vector3(0f, -0.4f, 0f), 0.18f, 0.8f, new Color(0.9f, 0.9f, 0.88f), null, 12);
        k.Cone(tip + new Vector3(0f, -0.2f, 0.05f), 0.2f, 0.45f, steel, new Vector3(180f, 0f, 0f), 10);
        return k;
    }
}
