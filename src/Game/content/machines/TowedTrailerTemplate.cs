using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The tipping trailer as a towed machine: a 2.5 t single-axle bed with low walls on free-rolling wheels, a
/// drawbar with its eye at the front and a parking jack under it. The bed's collider is named "Trailler" (the
/// harvester's unloading side knows trailers by it), its floor is tagged "matCarrier". The root sits on the
/// ground with +z towards the tractor.
/// </summary>
internal static class TowedTrailerTemplate
{
    public const float Mass = 2.5f;
    public static readonly Vector3 Eye = new(0f, HitchParts.TowPin.Y, 3.3f);
    public static readonly Color BodyColour = new(0.55f, 0.4f, 0.2f);
    private const float AxleZ = -0.7f;
    private const float WheelRadius = 0.5f;
    private static readonly Vector3 BedSize = new(2.3f, 0.12f, 4.4f);
    private const float BedY = 1.12f;
    private const float BedZ = -0.5f;
    private const float WallHeight = 0.5f;

    public static Prefab Create() => new("TippingTrailer", root =>
    {
        var t = root.transform;
        var paint = MachineParts.Paint("Body", BodyColour);
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.mass = Mass;
            // A little ahead of the axle, so the drawbar carries some weight.
            rb.centerOfMass = new Vector3(0f, 0.95f, AxleZ + 0.35f);
            rb.angularDrag = 0.3f;
        });
        var bed = MachineParts.Solid(t, "Trailler", new Vector3(0f, BedY + WallHeight / 2f, BedZ), new Vector3(BedSize.X, WallHeight + BedSize.Y, BedSize.Z));
        _ = bed;
        var floor = MachineParts.Solid(t, "Floor", new Vector3(0f, BedY, BedZ), BedSize);
        floor.gameObject.tag = "matCarrier";
        foreach (var side in new[] { -1f, 1f })
            HitchParts.RollingWheel(t, side < 0 ? "WheelL" : "WheelR", side * 0.95f, AxleZ, WheelRadius, 0.36f, 120f, 10f);
        var kipper = root.AddComponent<vo_Kipper>(k => k.Speed = 4f);
        kipper.attachmentPoint = HitchParts.Marker(root, "DrawbarEye", Eye);
        kipper._Hukcolider = HitchParts.Trigger(root, Eye, new Vector3(1.2f, 1f, 0.9f), kipper, nameof(IJointAble.Receiver));
        kipper.AttachShound = GameAudio.Source(root, "Hitch", SynthSounds.Click, GameAudio.SoundGroup, loop: false);
        kipper.Stand = ImplementTemplates.Stand(root, new Vector3(0f, 0f, 2.6f), HitchParts.TowPin.Y);

        var k = new ModelKit();
        // Bed with its walls (the front wall taller), the frame rails and the drawbar.
        k.Box(new Vector3(0f, BedY, BedZ), BedSize);
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(new Vector3(side * (BedSize.X / 2f - 0.03f), BedY + WallHeight / 2f + 0.06f, BedZ), new Vector3(0.06f, WallHeight, BedSize.Z));
            k.Box(new Vector3(side * 0.55f, BedY - 0.16f, BedZ), new Vector3(0.14f, 0.2f, BedSize.Z - 0.2f), MachineParts.Steel);
            ImplementTemplates.Beam(k, new Vector3(side * 0.55f, BedY - 0.2f, BedZ + BedSize.Z / 2f - 0.2f), Eye + new Vector3(side * 0.05f, 0f, -0.2f), 0.12f, MachineParts.Steel);
            MachineParts.Fender(k, new Vector3(side * 0.95f, WheelRadius, AxleZ), WheelRadius + 0.08f, 0.42f, 20f, 160f, new Color(0.1f, 0.1f, 0.1f));
            // Tail lamps.
            k.Box(new Vector3(side * 0.9f, BedY - 0.05f, BedZ - BedSize.Z / 2f - 0.02f), new Vector3(0.2f, 0.1f, 0.04f), new Color(0.85f, 0.08f, 0.05f));
        }
        k.Box(new Vector3(0f, BedY + 0.45f, BedZ + BedSize.Z / 2f - 0.03f), new Vector3(BedSize.X, 0.78f, 0.06f));
        k.Box(new Vector3(0f, BedY + WallHeight / 2f + 0.06f, BedZ - BedSize.Z / 2f + 0.03f), new Vector3(BedSize.X, WallHeight, 0.06f));
        k.CylinderX(new Vector3(0f, WheelRadius, AxleZ), 0.07f, 1.6f, MachineParts.Steel, 10);
        k.Box(Eye + new Vector3(0f, 0f, -0.05f), new Vector3(0.2f, 0.06f, 0.24f), MachineParts.Steel);
        // The tipping ram under the bed's front.
        k.Cylinder(new Vector3(0f, BedY - 0.3f, BedZ + 1.6f), 0.09f, 0.5f, MachineParts.Chrome, null, 10);
        k.Build("Model", paint, t);
    });
}
