using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The tractor: a 5 t four-wheel-drive machine with big rear wheels, small steering front wheels, a glass
/// cab over the rear axle, a long bonnet with an exhaust stack, and a hitch point at the rear. The root sits
/// on the ground, +z forward.
/// </summary>
internal static class TractorTemplate
{
    /// <summary>The tractor's tunables: mass, wheels, drive, camera views, store variants.</summary>
    private static MachineDesign Design => MachineDesigns.Tractor;

    /// <summary>Solid boxes (centre, size): chassis and bonnet, rear axle with fenders, cab.</summary>
    private static readonly (string Name, Vector3 Centre, Vector3 Size)[] Solids =
    {
        ("ColliderChassis", new Vector3(0f, 0.98f, 0.6f), new Vector3(1f, 0.76f, 3.3f)),
        ("ColliderRear", new Vector3(0f, 1.08f, Design.Rear.Z), new Vector3(2.3f, 1.1f, 1.5f)),
        ("ColliderCab", new Vector3(0f, 2.1f, -0.75f), new Vector3(1.5f, 1.5f, 1.7f)),
    };

    public static Prefab Create() => new(Design.Name, Build);

    private static void Build(GameObject root)
    {
        var t = root.transform;
        var body = MachineParts.Paint("Body", Design.BodyColour);
        var trim = MachineParts.Paint("Trim", Design.TrimColour);

        MachineParts.Body(root, Design);
        // A tractor in the harvester's path holds its autopilot.
        root.layer = AutopilotParts.HurdlesLayer;
        foreach (var (name, centre, size) in Solids)
            MachineParts.Solid(t, name, centre, size);
        MachineParts.MakeSlick(root);
        var wheels = MachineParts.Wheels(t, Design, trim);
        TyreMarks.Fit(wheels);

        var model = new GameObject("Model");
        model.transform.SetParent(t, false);
        BodyKit().Build("Body", body, model.transform);
        TrimKit().Build("Trim", trim, model.transform);
        DetailKit().Build("Details", MachineParts.Paint("Details", Color.white), model.transform);
        GlassKit().Build("Windows", MachineParts.Glass(), model.transform);
        // The paint chosen in the store for this category.
        StorePaint.Attach(root, Design.StoreCategory);
        GuideArrows.OnVehicle(t, new Vector3(0f, 3.7f, -0.75f));

        // The three-point hitch: lower arms and a top link on a pivot at the rear axle housing; the
        // "LiftUp" parameter raises it (the hitch point at its end rises with it).
        var lift = new GameObject("ThreePointHitch");
        lift.transform.SetParent(t, false);
        lift.transform.localPosition = HitchPivot;
        HitchKit().Build("HitchModel", MachineParts.Paint("Hitch", new Color(0.12f, 0.12f, 0.12f)), lift.transform);
        lift.AddComponent<AnimatedPose>(p =>
        {
            p.parameter = "LiftUp";
            p.restPosition = HitchPivot;
            p.activePosition = HitchPivot;
            p.activeEuler = new Vector3(22f, 0f, 0f);
            p.duration = 1.2f;
        });
        var hitch = new GameObject("HitchPoint");
        hitch.transform.SetParent(lift.transform, false);
        hitch.transform.localPosition = new Vector3(0f, 0.62f, -1.85f) - HitchPivot;
        HitchParts.AddHook(root, hitch.transform);

        MachineParts.Drive(root, Design, wheels);
        DriverFigure.Fit(root, DriverFigure.TractorCab);
        root.AddComponent<Animator>();
        root.AddComponent<TractorController>(tc =>
            tc.Horn = GameAudio.Source(root, "Horn", SynthSounds.Horn, GameAudio.SoundGroup, loop: false));
        root.AddComponent<CameraViews>(v => v.CamViews = Design.Views());
        FuelTanks.Fit(root, Design);
        MachineSounds.Add(root, workingFlag: null);
    }

    private static readonly Vector3 HitchPivot = new(0f, 0.75f, -1.2f);

    /// <summary>The hitch in its pivot's space: two lower arms reaching back and down, a top link, a cross bar.</summary>
    private static ModelKit HitchKit()
    {
        var k = new ModelKit();
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * 0.38f, -0.08f, -0.35f), new Vector3(0.07f, 0.09f, 0.75f), null, new Vector3(-10f, 0f, 0f));
        k.Box(new Vector3(0f, 0.3f, -0.35f), new Vector3(0.07f, 0.07f, 0.7f), null, new Vector3(12f, 0f, 0f));
        k.Box(new Vector3(0f, -0.14f, -0.68f), new Vector3(0.84f, 0.06f, 0.06f));
        return k;
    }

    private static ModelKit BodyKit()
    {
        var k = new ModelKit();
        // Bonnet, with a narrower top strip for a rounded look.
        k.Box(new Vector3(0f, 1.3f, 1.25f), new Vector3(0.92f, 0.6f, 2.0f));
        k.Box(new Vector3(0f, 1.62f, 1.25f), new Vector3(0.8f, 0.06f, 1.98f));
        // Cab platform and the panel below the windscreen.
        k.Box(new Vector3(0f, 1.38f, -0.75f), new Vector3(1.56f, 0.1f, 1.72f));
        k.Box(new Vector3(0f, 1.52f, 0.08f), new Vector3(1.4f, 0.22f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
        {
            MachineParts.Fender(k, new Vector3(side * 0.98f, Design.Rear.Radius, Design.Rear.Z), Design.Rear.Radius + 0.1f, 0.6f, 15f, 165f);
            MachineParts.Fender(k, new Vector3(side * 0.88f, Design.Front.Radius, Design.Front.Z), Design.Front.Radius + 0.08f, 0.4f, 40f, 150f);
        }
        return k;
    }

    private static ModelKit TrimKit()
    {
        var k = new ModelKit();
        k.Box(new Vector3(0f, 2.9f, -0.75f), new Vector3(1.66f, 0.12f, 1.9f));
        // A stripe along each side of the bonnet.
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * 0.465f, 1.42f, 1.25f), new Vector3(0.02f, 0.08f, 1.9f));
        return k;
    }

    private static ModelKit DetailKit()
    {
        var steel = MachineParts.Steel;
        var k = new ModelKit();
        // Frame, axles, transmission and the front ballast.
        k.Box(new Vector3(0f, 0.8f, 0.95f), new Vector3(0.7f, 0.36f, 2.9f), steel);
        k.CylinderX(new Vector3(0f, Design.Front.Radius, Design.Front.Z), 0.09f, 1.5f, steel, 10);
        k.CylinderX(new Vector3(0f, Design.Rear.Radius, Design.Rear.Z), 0.14f, 1.6f, steel, 12);
        k.Box(new Vector3(0f, 0.95f, -0.55f), new Vector3(0.82f, 0.72f, 1.4f), steel);
        k.Box(new Vector3(0f, 0.86f, 2.45f), new Vector3(0.9f, 0.42f, 0.34f), steel);
        // Grille and lamps.
        k.Box(new Vector3(0f, 1.28f, 2.26f), new Vector3(0.78f, 0.5f, 0.03f), new Color(0.1f, 0.1f, 0.1f));
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * 0.3f, 1.5f, 2.27f), new Vector3(0.17f, 0.08f, 0.03f), MachineParts.Lamp);
            k.Box(new Vector3(side * 0.62f, 2.82f, 0.1f), new Vector3(0.12f, 0.07f, 0.04f), MachineParts.Lamp);
            k.Box(new Vector3(side * 1.2f, 1.72f, -1.45f), new Vector3(0.1f, 0.08f, 0.04f), new Color(0.8f, 0.05f, 0.05f));
            // Cab corner pillars.
            foreach (var z in new[] { -1.58f, 0.08f })
                k.Box(new Vector3(side * 0.75f, 2.12f, z), new Vector3(0.07f, 1.44f, 0.07f), new Color(0.08f, 0.08f, 0.08f));
            // Mirrors.
            k.Box(new Vector3(side * 0.98f, 2.45f, 0.05f), new Vector3(0.3f, 0.03f, 0.03f), steel);
            k.Box(new Vector3(side * 1.12f, 2.38f, 0.05f), new Vector3(0.04f, 0.22f, 0.14f), steel);
        }
        // The seat seen through the glass (the driver, the steering wheel and the pedals are DriverFigure's).
        k.Box(new Vector3(0f, 1.66f, -1.1f), new Vector3(0.5f, 0.12f, 0.48f), new Color(0.15f, 0.15f, 0.15f));
        k.Box(new Vector3(0f, 1.95f, -1.32f), new Vector3(0.5f, 0.6f, 0.1f), new Color(0.15f, 0.15f, 0.15f));
        // Exhaust stack beside the bonnet, a chrome cap and a beacon on the roof.
        k.Cylinder(new Vector3(0.3f, 2.25f, 0.55f), 0.055f, 1.5f, new Color(0.06f, 0.06f, 0.06f), null, 10);
        k.Cylinder(new Vector3(0.3f, 3.03f, 0.55f), 0.07f, 0.14f, MachineParts.Chrome, null, 10);
        k.Cylinder(new Vector3(-0.5f, 3.02f, -1.3f), 0.07f, 0.12f, MachineParts.Amber, null, 10);
        // Step to the cab and the three-point linkage at the rear.
        k.Box(new Vector3(-0.86f, 1.05f, -0.1f), new Vector3(0.3f, 0.04f, 0.25f), steel);
        foreach (var side in new[] { -1f, 1f })
            k.Box(new Vector3(side * 0.35f, 0.62f, -1.55f), new Vector3(0.07f, 0.08f, 0.75f), steel, new Vector3(-8f, side * 6f, 0f));
        k.Box(new Vector3(0f, 1.15f, -1.6f), new Vector3(0.09f, 0.09f, 0.6f), steel, new Vector3(12f, 0f, 0f));
        return k;
    }

    private static ModelKit GlassKit() =>
        new ModelKit().Box(new Vector3(0f, 2.12f, -0.75f), new Vector3(1.46f, 1.42f, 1.62f));
}
