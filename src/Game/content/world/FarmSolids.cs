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
    /// A thin wall whose ends taper to a rounded point over <see cref="TaperLength"/>: a box along the middle
    /// and a convex wedge on each end, on the same object. A machine that meets a run's end slightly off its
    /// line touches a face slanted a few degrees from the run and is turned along it; a blunt round end as
    /// thick as the wall would meet a header's end almost head-on, and with gripping tyres nothing could
    /// then move forwards at all.
    /// </summary>
    public BoxCollider RoundWall(string name, Vector2 from, Vector2 to, float thickness, float height)
    {
        var length = Vector2.Distance(from, to);
        var taper = TaperLength(thickness, length);
        var dir = (to - from) / MathF.Max(length, 1e-4f);
        var box = Wall(name, from + dir * taper, to - dir * taper, thickness, height);
        box.sharedMaterial = _smooth;
        // The box's object sits at the run's middle, its z along the run; the wedges hang on the same object.
        var half = length * 0.5f;
        foreach (var sign in new[] { -1f, 1f })
        {
            box.gameObject.AddComponent<MeshCollider>(m =>
            {
                m.convex = true;
                m.SetMesh(Wedge(thickness, height, half, taper, sign), Array.Empty<int>());
                m.sharedMaterial = _smooth;
            });
        }
        return box;
    }

    /// <summary>How far a wall of this thickness tapers at each end, metres: a face about 14° off the run on a hedge, 9° on a rail fence.</summary>
    internal static float TaperLength(float thickness, float length) =>
        MathF.Min(length * 0.45f, MathF.Max(1f, 2f * thickness));

    /// <summary>Tip rounding of a tapered end, metres.</summary>
    private const float TipRadius = 0.08f;

    /// <summary>
    /// The corners of a tapered end in the wall's space (z along the run, the run's end at z = sign·half): the
    /// full section where the taper starts and a short arc round the tip, bottom and top.
    /// </summary>
    private static Vector3[] Wedge(float thickness, float height, float half, float taper, float sign)
    {
        var t = thickness * 0.5f;
        var r = MathF.Min(TipRadius, t);
        const int Arc = 5;
        var points = new List<Vector3>(4 + Arc * 2);
        foreach (var y in new[] { 0f, height })
        {
            points.Add(new Vector3(-t, y, sign * (half - taper)));
            points.Add(new Vector3(t, y, sign * (half - taper)));
            for (var i = 0; i < Arc; i++)
            {
                var a = (i / (Arc - 1f) - 0.5f) * MathF.PI * 0.9f;
                points.Add(new Vector3(r * MathF.Sin(a), y, sign * (half - r + r * MathF.Cos(a))));
            }
        }
        return points.ToArray();
    }
}
