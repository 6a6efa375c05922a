using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The cows in the pasture: block figures tagged "Cow" that graze and wander between waypoints inside the
/// pasture fence (<see cref="FarmLayout.CowWaypoints"/>). Each is a kinematic body, so its volume meets the
/// others' and they stop rather than walk through each other. Three poses (head up, grazing, mid-stride)
/// share three meshes and one material: the whole herd draws as at most three instanced batches.
/// </summary>
internal static class FarmAnimals
{
    public const string CowTag = "Cow";

    private static readonly Color Hide = new(0.94f, 0.93f, 0.9f);
    private static readonly Color Patch = new(0.12f, 0.11f, 0.11f);
    private static readonly Color Pink = new(0.88f, 0.64f, 0.62f);
    private static readonly Color Horn = new(0.85f, 0.82f, 0.7f);
    private static readonly Color Hoof = new(0.2f, 0.17f, 0.15f);

    public static void Build(Transform parent, bool ambient = true)
    {
        var root = new GameObject("Animals");
        root.transform.SetParent(parent, false);
        var standing = CowMesh(CowPose.Standing);
        var grazing = CowMesh(CowPose.Grazing);
        var walking = CowMesh(CowPose.Walking);
        var material = new Material(ShaderKind.Lit) { name = "Cows" };
        var waypoints = new GameObject("Cow Waypoints");
        waypoints.transform.SetParent(root.transform, false);
        foreach (var p in FarmLayout.CowWaypoints)
        {
            var w = new GameObject("Waypoint");
            w.transform.SetParent(waypoints.transform, false);
            w.transform.position = new Vector3(p.X, FarmLayout.GroundY, p.Y);
        }
        for (var i = 0; i < FarmLayout.Cows.Length; i++)
        {
            var spot = FarmLayout.Cows[i];
            var cow = Primitives.CreateObject($"Cow {i + 1}", i % 3 == 1 ? grazing : standing, material, root.transform);
            cow.tag = CowTag;
            cow.layer = AutopilotParts.HurdlesLayer;
            cow.transform.position = new Vector3(spot.X, FarmLayout.GroundY, spot.Z);
            cow.transform.rotation = Rotation.Euler(0f, spot.Yaw, 0f);
            var body = cow.AddComponent<BoxCollider>();
            body.size = new Vector3(0.8f, 1.5f, 2.3f);
            body.center = new Vector3(0f, 0.75f, 0.1f);
            if (!ambient)
                continue;
            // A kinematic body: moved by its controller, never pushed, and its volume raises trigger contacts
            // with the other cows (two static colliders would never meet).
            var rb = cow.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            // A little personal space round the body: cows stop before their figures overlap.
            var space = cow.AddComponent<BoxCollider>();
            space.isTrigger = true;
            space.size = new Vector3(1.6f, 1.5f, 3.2f);
            space.center = new Vector3(0f, 0.75f, 0.1f);
            var animator = cow.AddComponent<Animator>();
            var poses = cow.AddComponent<AnimalPoses>();
            poses.animator = animator;
            poses.body = cow.GetComponent<MeshFilter>();
            // "Speed" 0 and 2 look about, 1 grazes, 3 walks.
            poses.poses = new Mesh?[] { standing, grazing, standing, walking };
            var controller = cow.AddComponent<AnimalController>();
            controller.WayPointMananger = waypoints.transform;
        }
    }

    private enum CowPose
    {
        Standing,
        Grazing,
        Walking,
    }

    /// <summary>A cow about 2.3 m long and 1.5 m high, facing +z, feet at the origin.</summary>
    private static Mesh CowMesh(CowPose pose)
    {
        var grazing = pose == CowPose.Grazing;
        var kit = new SceneryKit();
        var body = new Vector3(0f, 1.1f, 0f);
        kit.Box(body, new Vector3(0.7f, 0.75f, 1.6f), Hide, bottom: true);
        // Black patches stand a couple of centimetres proud of the hide.
        kit.Box(body + new Vector3(0f, 0.08f, 0.3f), new Vector3(0.74f, 0.62f, 0.5f), Patch);
        kit.Box(body + new Vector3(0.05f, 0.12f, -0.45f), new Vector3(0.66f, 0.55f, 0.4f), Patch);
        // Mid-stride the diagonal pairs of legs swing apart by a quarter metre.
        var stride = pose == CowPose.Walking ? 0.13f : 0f;
        foreach (var (x, z0, swing) in new[] { (-0.24f, 0.62f, 1f), (0.24f, 0.62f, -1f), (-0.24f, -0.62f, -1f), (0.24f, -0.62f, 1f) })
        {
            var z = z0 + swing * stride;
            kit.Block(new Vector3(x, 0.1f, z), new Vector3(0.16f, 0.66f, 0.16f), Hide);
            kit.Block(new Vector3(x, 0f, z), new Vector3(0.17f, 0.1f, 0.17f), Hoof);
        }
        kit.Box(new Vector3(0f, 0.66f, -0.3f), new Vector3(0.34f, 0.14f, 0.32f), Pink);
        // The neck and head, lowered to the grass when grazing.
        var head = grazing ? new Vector3(0f, 0.45f, 1.15f) : new Vector3(0f, 1.35f, 1.05f);
        kit.Beam(new Vector3(0f, 1.2f, 0.7f), head - new Vector3(0f, 0f, 0.15f), 0.42f, Hide);
        kit.Box(head, new Vector3(0.42f, 0.4f, 0.5f), Patch, bottom: true);
        kit.Box(head + new Vector3(0f, -0.1f, 0.3f), new Vector3(0.34f, 0.24f, 0.14f), Pink, bottom: true);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Box(head + new Vector3(side * 0.3f, 0.1f, -0.1f), new Vector3(0.18f, 0.08f, 0.1f), Patch);
            kit.Beam(head + new Vector3(side * 0.14f, 0.2f, -0.12f), head + new Vector3(side * 0.26f, 0.36f, -0.12f), 0.05f, Horn);
        }
        kit.Beam(new Vector3(0f, 1.4f, -0.8f), new Vector3(0f, 0.6f, -0.92f), 0.05f, Hide);
        return kit.ToMesh(pose switch { CowPose.Grazing => "Cow Grazing", CowPose.Walking => "Cow Walking", _ => "Cow" });
    }
}
