using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// One wheel of a machine template. Positions are of the wheel centre at rest on flat ground, in the
/// machine root's space (the root sits on the ground), metres. Spring kN/m and damper kN·s/m as the
/// physics layer takes them with masses in tonnes.
/// </summary>
internal readonly record struct WheelDesign(
    string Name, float X, float Z, float Radius, float Width, float Travel, float Spring, float Damper,
    float Steer, bool Motor, bool Handbrake);

/// <summary>Builders shared by the drivable machine templates: wheels with their models, solid boxes, paint.</summary>
internal static class MachineParts
{
    /// <summary>Where the suspension rests, as a share of its travel from fully extended.</summary>
    public const float RestPoint = 0.5f;

    /// <summary>Machines are built this far above their resting height, so they settle onto the ground.</summary>
    public const float SpawnDrop = 0.02f;

    public static readonly Color Tyre = new(0.09f, 0.09f, 0.09f);
    public static readonly Color Steel = new(0.22f, 0.22f, 0.24f);
    public static readonly Color Chrome = new(0.75f, 0.76f, 0.78f);
    public static readonly Color Lamp = new(1f, 0.97f, 0.8f);
    public static readonly Color Amber = new(1f, 0.6f, 0.1f);

    public static Material Paint(string name, Color color) => new(ShaderKind.Lit, color) { name = name };

    public static Material Glass() =>
        new(ShaderKind.Transparent, new Color(0.55f, 0.72f, 0.82f, 0.38f)) { name = "Glass", doubleSided = true };

    /// <summary>
    /// The material of a machine's solid body: nearly frictionless against what it bumps into (the least of
    /// the two frictions counts), so a body or header pushed along a fence or hedge slides instead of gripping.
    /// The wheels carry the machine; its body touches only obstacles.
    /// </summary>
    public static PhysicMaterial Slick() => new("Machine Body")
    {
        dynamicFriction = 0.05f,
        staticFriction = 0.05f,
        frictionCombine = PhysicMaterialCombine.Minimum,
    };

    /// <summary>Gives every solid (non-wheel, non-trigger) collider under <paramref name="root"/> one slick material.</summary>
    public static void MakeSlick(GameObject root)
    {
        var slick = Slick();
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
        {
            if (c is not WheelCollider && !c.isTrigger)
                c.sharedMaterial = slick;
        }
    }

    /// <summary>The machine's one rigid body: mass in tonnes, centre of mass in the root's space.</summary>
    public static Rigidbody Body(GameObject root, float mass, Vector3 centreOfMass) => root.AddComponent<Rigidbody>(rb =>
    {
        rb.mass = mass;
        rb.angularDrag = 0.1f;
        rb.centerOfMass = centreOfMass;
    });

    /// <summary>A drivable machine's rigid body, tagged "Vehicle", with the mass and centre of mass of its record.</summary>
    public static Rigidbody Body(GameObject root, MachineDesign design)
    {
        root.tag = "Vehicle";
        return Body(root, design.Mass, design.CentreOfMass);
    }

    /// <summary>The record's wheels, built under <paramref name="root"/> with rims of <paramref name="rim"/>, in its order.</summary>
    public static vo_VehicleController.Wheel[] Wheels(Transform root, MachineDesign design, Material rim)
    {
        var wheels = new vo_VehicleController.Wheel[design.Wheels.Length];
        for (var i = 0; i < wheels.Length; i++)
            wheels[i] = Wheel(root, design.Wheels[i], rim);
        return wheels;
    }

    /// <summary>
    /// The input component, then the drivable vehicle tuned by the record, then the store figures. The input
    /// component comes before the controller: it runs first in every fixed step, so the controller consumes
    /// the inputs of the same step.
    /// </summary>
    public static vo_VehicleController Drive(GameObject root, MachineDesign design, vo_VehicleController.Wheel[] wheels)
    {
        root.AddComponent<vo_VehicleInput>();
        var d = design.Drive;
        var car = root.AddComponent<vo_VehicleController>(c =>
        {
            c.wheels = wheels;
            c.centerOfMass = design.CentreOfMass;
            c.maxSpeed = design.MaxSpeed;
            c.maxReverseSpeed = d.MaxReverseSpeed;
            c.speedLimitBand = d.SpeedLimitBand;
            c.motorTorque = d.MotorTorque;
            c.brakeTorque = d.BrakeTorque;
            c.handbrakeTorque = d.HandbrakeTorque;
            c.engineBrakeTorque = d.EngineBrakeTorque;
            c.maxSteerAngle = d.MaxSteerAngle;
            c.steerAngleAtTopSpeed = d.SteerAngleAtTopSpeed;
            c.airDrag = d.AirDrag;
        });
        root.AddComponent<MachineFigures>(f =>
        {
            f.category = design.StoreCategory;
            f.baseHp = design.Delivered.Hp;
        });
        return car;
    }

    /// <summary>A solid box collider on its own child object.</summary>
    public static BoxCollider Solid(Transform root, string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// A solid box whose four upright edges are rounded to <paramref name="rounding"/> (seen from above a
    /// rounded rectangle): two crossing boxes and an upright cylinder in each corner, on one child object.
    /// </summary>
    public static GameObject RoundedSolid(Transform root, string name, Vector3 centre, Vector3 size, float rounding)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = centre;
        var r = MathF.Min(rounding, MathF.Min(size.X, size.Z) * 0.5f);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(size.X, size.Y, size.Z - 2f * r));
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(size.X - 2f * r, size.Y, size.Z));
        foreach (var x in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -1f, 1f })
            {
                go.AddComponent<CylinderCollider>(c =>
                {
                    c.radius = r;
                    c.height = size.Y;
                    c.center = new Vector3(x * (size.X * 0.5f - r), 0f, z * (size.Z * 0.5f - r));
                });
            }
        }
        return go;
    }

    /// <summary>
    /// An engine wheel on a child object placed at the top of its travel, with a tyre model under it that the
    /// vehicle moves onto the wheel's pose every frame.
    /// </summary>
    public static vo_VehicleController.Wheel Wheel(Transform root, WheelDesign s, Material rim)
    {
        var go = new GameObject(s.Name);
        go.transform.SetParent(root, false);
        var hang = s.Travel * (1f - RestPoint);
        go.transform.localPosition = new Vector3(s.X, s.Radius + hang + SpawnDrop, s.Z);
        var collider = go.AddComponent<WheelCollider>();
        collider.radius = s.Radius;
        collider.suspensionDistance = s.Travel;
        collider.suspensionSpring = new JointSpring(s.Spring, s.Damper, RestPoint);
        collider.mass = 0.05f + s.Radius * s.Width * 0.2f;

        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.transform.localPosition = new Vector3(0f, -hang, 0f);
        // Left and right wheels face outwards: the rim's dish is on the outer side.
        var outward = s.X >= 0f ? 1f : -1f;
        TyreKit(s.Radius, s.Width, outward).Build("Tyre", Paint("Tyre", Color.white), model.transform);
        RimKit(s.Radius, s.Width, outward).Build("Rim", rim, model.transform);
        return new vo_VehicleController.Wheel(collider, model.transform, s.Steer, s.Motor, s.Handbrake);
    }

    /// <summary>A tyre with chevron lugs, so that its spin shows: axis along x, centred on the origin.</summary>
    private static ModelKit TyreKit(float radius, float width, float outward)
    {
        var kit = new ModelKit();
        var lug = MathF.Max(0.03f, radius * 0.07f);
        kit.CylinderX(Vector3.Zero, radius - lug * 0.6f, width, Tyre, 20);
        var count = (int)MathF.Round(radius * 22f);
        var lugColour = new Color(0.12f, 0.12f, 0.12f);
        var lugMesh = Primitives.CreateBox(width * 0.5f, lug, lug * 1.4f);
        for (var i = 0; i < count; i++)
        {
            var round = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.Tau / count);
            // Two half lugs set at opposite angles make the chevron of a tractor tyre.
            for (var side = -1; side <= 1; side += 2)
            {
                var slant = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * outward * 0.45f);
                var at = Vector3.Transform(new Vector3(side * width * 0.25f, radius - lug * 0.5f, 0f), round);
                kit.Add(lugMesh, at, Quaternion.Concatenate(slant, round), lugColour);
            }
        }
        return kit;
    }

    /// <summary>The rim and hub, painted with the rim material; the disc sits towards the outer side.</summary>
    private static ModelKit RimKit(float radius, float width, float outward)
    {
        var kit = new ModelKit();
        var r = radius * 0.62f;
        kit.CylinderX(new Vector3(outward * width * 0.08f, 0f, 0f), r, width * 0.86f + 0.02f, null, 16);
        kit.CylinderX(new Vector3(outward * (width * 0.5f + 0.02f), 0f, 0f), radius * 0.2f, 0.06f, Steel, 10);
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f * MathF.PI / 180f;
            var at = new Vector3(outward * (width * 0.5f + 0.04f), MathF.Cos(a) * radius * 0.13f, MathF.Sin(a) * radius * 0.13f);
            kit.Box(at, new Vector3(0.03f, 0.035f, 0.035f), Chrome);
        }
        return kit;
    }

    /// <summary>A mudguard over a wheel: box segments on an arc round the axle, from the front angle to the rear (degrees from forward).</summary>
    public static void Fender(ModelKit k, Vector3 axle, float radius, float width, float fromDeg, float toDeg, Color? colour = null)
    {
        const int Segments = 7;
        var step = (toDeg - fromDeg) / Segments;
        var length = 2f * radius * MathF.Sin(step * 0.5f * MathF.PI / 180f) * 1.08f;
        for (var i = 0; i < Segments; i++)
        {
            var a = (fromDeg + step * (i + 0.5f)) * MathF.PI / 180f;
            var at = axle + new Vector3(0f, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            // Turned about x so that its thin side faces the axle and its length follows the arc.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f - a);
            k.Add(Primitives.CreateBox(width, 0.05f, length), at, tilt, colour);
        }
    }
}
