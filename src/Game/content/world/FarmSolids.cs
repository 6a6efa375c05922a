using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Static box colliders for scenery the machines must not drive through (walls, fences, hedges, trunks,
/// stacks). Each is its own object under one parent, named after what it stands for.
/// </summary>
internal sealed class FarmSolids
{
    private readonly Transform _parent;

    /// <summary>Fences and hedges are smooth to what slides along them (the lower friction of a pair counts).</summary>
    private readonly PhysicMaterial _smooth = new("Fence")
    {
        dynamicFriction = 0.1f,
        staticFriction = 0.1f,
        frictionCombine = PhysicMaterialCombine.Minimum,
    };

    public FarmSolids(Transform parent)
    {
        var root = new GameObject("Solids");
        root.transform.SetParent(parent, false);
        _parent = root.transform;
    }

    public int Count { get; private set; }

    /// <summary>A box standing on the ground at <paramref name="foot"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public BoxCollider Add(string name, Vector3 foot, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_parent, false);
        go.transform.position = foot;
        go.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        Count++;
        return box;
    }

    /// <summary>A box standing on the ground over the area (x, z) rectangle, <paramref name="height"/> tall.</summary>
    public BoxCollider Add(string name, FarmLayout.Area area, float height, float baseY = FarmLayout.GroundY) =>
        Add(name, new Vector3(area.Centre.X, baseY, area.Centre.Y), new Vector3(area.Size.X, height, area.Size.Y));

    /// <summary>A thin wall from one ground point to another (a fence or hedge run).</summary>
    public BoxCollider Wall(string name, Vector2 from, Vector2 to, float thickness, float height)
    {
        var d = to - from;
        var mid = (from + to) * 0.5f;
        var yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        return Add(name, new Vector3(mid.X, FarmLayout.GroundY, mid.Y), new Vector3(thickness, height, d.Length()), yaw);
    }

    /// <summary>
    /// A thin wall with rounded ends: a box from end to end (<see cref="Wall"/>) and an upright cylinder as
    /// thick as the wall on each end, on the same object, so no square corner sticks out to catch a machine.
    /// </summary>
    public BoxCollider RoundWall(string name, Vector2 from, Vector2 to, float thickness, float height)
    {
        var box = Wall(name, from, to, thickness, height);
        box.sharedMaterial = _smooth;
        var half = box.size.Z * 0.5f;
        foreach (var end in new[] { -half, half })
        {
            box.gameObject.AddComponent<CylinderCollider>(c =>
            {
                c.radius = thickness * 0.5f;
                c.height = height;
                c.center = new Vector3(0f, height * 0.5f, end);
                c.sharedMaterial = _smooth;
            });
        }
        return box;
    }
}
