using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The hitching parts of the templates: the tractor's hook and hitch points, and the hitch trigger, drawbar
/// eye or mount point and parking parts of implements and trailers. Implements and trailers are built with
/// their hitch at the front (+z): a tractor backs into them.
/// </summary>
internal static class HitchParts
{
    /// <summary>The tractor's tow pin, root space, metres: behind the rear axle at drawbar height.</summary>
    public static readonly Vector3 TowPin = new(0f, 0.55f, -2.05f);

    /// <summary>Height of the three-point hitch's mount point with the hitch down, metres.</summary>
    public const float MountHeight = 0.62f;

    /// <summary>Size of the tractor's hook trigger, metres: wide enough to forgive a metre of aim either way.</summary>
    public static readonly Vector3 HookSize = new(1.6f, 1f, 0.8f);

    /// <summary>
    /// The tractor's hook: a trigger tagged "Huk" behind the rear axle with the tow point on it, and the
    /// vehicle's own hitch point (the three-point hitch's mount, turned to face back out of the tractor).
    /// </summary>
    public static void AddHook(GameObject root, Transform mount)
    {
        var hook = new GameObject("Huk");
        hook.tag = "Huk";
        hook.transform.SetParent(root.transform, false);
        hook.transform.localPosition = TowPin;
        var box = hook.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = HookSize;
        box.center = new Vector3(0f, 0.05f, -0.15f);
        var pin = new GameObject("TowPin");
        pin.transform.SetParent(hook.transform, false);
        var body = root.GetComponent<Rigidbody>();
        hook.AddComponent<AttachmentPoint>(p =>
        {
            p.attamentPoint = pin.transform;
            p.connnetedBody = body;
        });
        mount.localRotation = Rotation.Euler(0f, 180f, 0f);
        root.AddComponent<AttachmentPoint>(p =>
        {
            p.attamentPoint = mount;
            p.connnetedBody = body;
        });
        // The pin and the drawbar's clevis, so the hitch reads as a hitch.
        new ModelKit()
            .Box(new Vector3(0f, 0f, 0.22f), new Vector3(0.26f, 0.08f, 0.5f), MachineParts.Steel)
            .Cylinder(Vector3.Zero, 0.035f, 0.22f, MachineParts.Chrome, null, 8)
            .Build("PinModel", MachineParts.Paint("Pin", Color.white), hook.transform);
    }

    /// <summary>A hitch trigger at <paramref name="at"/> (root space) whose contacts go to <paramref name="handler"/>.</summary>
    public static BoxCollider Trigger(GameObject root, Vector3 at, Vector3 size, Behaviour target, string handler)
    {
        var go = new GameObject("HitchTrigger");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        var relay = go.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(target, handler);
        return box;
    }

    /// <summary>An empty marker at <paramref name="at"/> (root space).</summary>
    public static Transform Marker(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// A wheel of a towed machine's chassis: a visual tyre at its centre on flat ground (root space) and a wheel
    /// of the game's own model beside it; the chassis fits the collider to the tyre when the template is built.
    /// </summary>
    public static vo_Trailler.Wheel ChassisWheel(Transform root, string name, float x, float z, float radius, float width, float travel)
    {
        var visual = new GameObject(name);
        visual.transform.SetParent(root, false);
        visual.transform.localPosition = new Vector3(x, radius + MachineParts.SpawnDrop, z);
        var outward = x >= 0f ? 1f : -1f;
        new ModelKit()
            .CylinderX(Vector3.Zero, radius, width, MachineParts.Tyre, 20)
            .CylinderX(new Vector3(outward * width * 0.1f, 0f, 0f), radius * 0.6f, width * 0.84f + 0.02f, new Color(0.9f, 0.9f, 0.88f), 14)
            .CylinderX(new Vector3(outward * (width * 0.5f + 0.02f), 0f, 0f), radius * 0.2f, 0.06f, MachineParts.Steel, 8)
            .Box(new Vector3(outward * (width * 0.5f + 0.03f), radius * 0.4f, 0f), new Vector3(0.03f, 0.06f, 0.06f), MachineParts.Steel)
            .Build("Tyre", MachineParts.Paint("Tyre", Color.white), visual.transform);
        var go = new GameObject(name + "Collider");
        go.transform.SetParent(root, false);
        var collider = go.AddComponent<vo_WheelCollider>();
        collider.SuspensionDistance = travel;
        collider.Mass = 0.02f;
        return new vo_Trailler.Wheel { wheelCollider = collider, wheelTransform = visual.transform };
    }

    /// <summary>
    /// Wires a towed machine built on the trailer chassis to the hook: its drawbar eye ("HitchEye"), the
    /// trigger there ("HitchTrigger", relayed to <see cref="IJointAble.Receiver"/>), its parking stand
    /// ("Stand") and the hitching sound. Does nothing for a chassis that does not hitch.
    /// </summary>
    public static void WireTowed(GameObject root)
    {
        if (root.GetComponent<IJointAble>() is not { } towed)
            return;
        var eye = root.transform.Find("HitchEye");
        towed.attachmentPoint = eye;
        if (eye?.Find("HitchTrigger") is { } trigger && trigger.GetComponent<Collider>() is { } collider)
        {
            towed._Hukcolider = collider;
            var relay = trigger.gameObject.AddComponent<TriggerDetector>();
            relay.Enter = new TriggerDetector.TrigEvent();
            relay.Enter.AddPersistentListener(towed, nameof(IJointAble.Receiver));
        }
        towed.Stand = root.transform.Find("Stand")?.gameObject;
        towed.AttachShound = GameAudio.Source(root, "Hitch", SynthSounds.Click, GameAudio.SoundGroup, loop: false);
    }

    /// <summary>The A-frame of a mounted implement: two lower pins and a mast to the top link, built about its mount point.</summary>
    public static void MountFrame(ModelKit k, Vector3 mount, Color? colour)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(mount + new Vector3(side * 0.42f, -0.1f, -0.1f), new Vector3(0.06f, 0.24f, 0.22f), colour);
            k.Cylinder(mount + new Vector3(side * 0.42f, -0.1f, 0.02f), 0.03f, 0.16f, MachineParts.Chrome, new Vector3(0f, 0f, 90f), 8);
            k.Box(mount + new Vector3(side * 0.22f, 0.3f, -0.18f), new Vector3(0.06f, 0.8f, 0.06f), colour, new Vector3(0f, 0f, side * 25f));
        }
        k.Box(mount + new Vector3(0f, 0.68f, -0.18f), new Vector3(0.12f, 0.1f, 0.12f), colour);
    }
}
