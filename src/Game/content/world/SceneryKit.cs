using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Collects flat-shaded low-poly parts in world space (metres) with vertex colours and turns them into
/// one mesh, so a whole kind of scenery draws as one batch. Faces are given with the side they should
/// face; hidden faces (the underside of things standing on the ground, caps inside other parts) are
/// left out to save triangles, which is what the software rasterizer pays for.
/// </summary>
internal sealed class SceneryKit
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int TriangleCount => _indices.Count / 3;

    public bool IsEmpty => _indices.Count == 0;

    // ---- faces ----

    /// <summary>A flat triangle turned so that it faces along <paramref name="facing"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 facing) => Triangle(a, b, c, color, color, color, facing);

    /// <summary>A flat triangle with a colour per corner (blended across it), facing along <paramref name="facing"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
            n = -n;
        }
        var len = n.Length();
        if (len < 1e-9f)
            return;
        n /= len;
        var i = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _colors.Add(ca);
        _colors.Add(cb);
        _colors.Add(cc);
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
    }

    /// <summary>The flat quad a-b-c-d (in order around its edge) facing along <paramref name="facing"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        var len = n.Length();
        if (len < 1e-9f)
            return;
        n /= len;
        var i = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _positions.Add(d);
        for (var k = 0; k < 4; k++)
        {
            _normals.Add(n);
            _colors.Add(color);
        }
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
        _indices.Add(i);
        _indices.Add(i + 2);
        _indices.Add(i + 3);
    }

    /// <summary>An upward quad over the ground (roads, pads), corners in any order around the edge.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => Quad(a, b, c, d, color, Vector3.UnitY);

    /// <summary>A vertical rectangle facing <paramref name="outward"/> (a window, a door, a sign), centred on <paramref name="centre"/>.</summary>
    public void Panel(Vector3 centre, Vector3 outward, float width, float height, Color color)
    {
        outward = Vector3.Normalize(new Vector3(outward.X, 0f, outward.Z));
        var side = new Vector3(outward.Z, 0f, -outward.X) * (width * 0.5f);
        var up = new Vector3(0f, height * 0.5f, 0f);
        Quad(centre - side - up, centre + side - up, centre + side + up, centre - side + up, color, outward);
    }

    // ---- solids ----

    /// <summary>
    /// A box of <paramref name="size"/> placed by <paramref name="m"/> (row-vector convention: local × m)
    /// around its local centre; the bottom face only when asked (most boxes stand on something).
    /// </summary>
    public void Box(Matrix4x4 m, Vector3 size, Color color, bool bottom = false)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, m);
        }
        var centre = Vector3.Transform(Vector3.Zero, m);
        // Corner index bits: 1 = +x, 2 = +y, 4 = +z.
        Face(c[1], c[3], c[7], c[5], color, centre);
        Face(c[0], c[4], c[6], c[2], color, centre);
        Face(c[2], c[6], c[7], c[3], color, centre);
        if (bottom)
            Face(c[0], c[1], c[5], c[4], color, centre);
        Face(c[4], c[5], c[7], c[6], color, centre);
        Face(c[0], c[2], c[3], c[1], color, centre);
    }

    /// <summary>An axis-aligned box (turned by <paramref name="yaw"/> degrees about y) centred on <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color, float yaw = 0f, bool bottom = false) =>
        Box(Place(centre, yaw), size, color, bottom);

    /// <summary>A box whose bottom face rests at <paramref name="foot"/>.y (a wall, a post).</summary>
    public void Block(Vector3 foot, Vector3 size, Color color, float yaw = 0f) =>
        Box(Place(foot + new Vector3(0f, size.Y * 0.5f, 0f), yaw), size, color);

    /// <summary>A square beam of side <paramref name="thickness"/> from one point to another (a leg, a brace, a rail).</summary>
    public void Beam(Vector3 from, Vector3 to, float thickness, Color color, bool ends = true)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-5f)
            return;
        var dir = d / len;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var turn = axis.LengthSquared() < 1e-10f
            ? (dir.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)));
        var m = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        Box(m, new Vector3(thickness, len, thickness), color, bottom: ends);
    }

    /// <summary>
    /// A many-sided prism standing on its local origin along local +y (a trunk, a silo, a post), from
    /// <paramref name="bottomRadius"/> to <paramref name="topRadius"/>; caps when asked, painted
    /// <paramref name="capColor"/> if given.
    /// </summary>
    public void Prism(Matrix4x4 m, float bottomRadius, float topRadius, float height, int sides, Color color, bool top = true, bool bottom = false, float turn = 0f, Color? capColor = null)
    {
        sides = Math.Max(3, sides);
        var centre = Vector3.Transform(new Vector3(0f, height * 0.5f, 0f), m);
        var axisTop = Vector3.Transform(new Vector3(0f, height, 0f), m);
        var axisBottom = Vector3.Transform(Vector3.Zero, m);
        for (var i = 0; i < sides; i++)
        {
            var a0 = (i + turn) / sides * MathF.Tau;
            var a1 = (i + 1 + turn) / sides * MathF.Tau;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var b0 = Vector3.Transform(d0 * bottomRadius, m);
            var b1 = Vector3.Transform(d1 * bottomRadius, m);
            var t0 = Vector3.Transform(d0 * topRadius + new Vector3(0f, height, 0f), m);
            var t1 = Vector3.Transform(d1 * topRadius + new Vector3(0f, height, 0f), m);
            var mid = Vector3.Transform((d0 + d1) * 0.5f * MathF.Max(bottomRadius, topRadius) + new Vector3(0f, height * 0.5f, 0f), m);
            var outward = mid - centre;
            if (topRadius <= 1e-5f)
                Triangle(b0, b1, t0, color, outward);
            else if (bottomRadius <= 1e-5f)
                Triangle(b0, t1, t0, color, outward);
            else
                Quad(b0, b1, t1, t0, color, outward);
            if (top && topRadius > 1e-5f)
                Triangle(axisTop, t0, t1, capColor ?? color, axisTop - axisBottom);
            if (bottom && bottomRadius > 1e-5f)
                Triangle(axisBottom, b0, b1, capColor ?? color, axisBottom - axisTop);
        }
    }

    /// <summary>A prism standing upright at <paramref name="foot"/>.</summary>
    public void Prism(Vector3 foot, float radius, float height, int sides, Color color, bool top = true) =>
        Prism(Matrix4x4.CreateTranslation(foot), radius, radius, height, sides, color, top);

    /// <summary>A cone standing at <paramref name="foot"/> with its tip <paramref name="height"/> above (no base: it sits on something).</summary>
    public void Cone(Vector3 foot, float radius, float height, int sides, Color color, float turn = 0f) =>
        Prism(Matrix4x4.CreateTranslation(foot), radius, 0f, height, sides, color, top: false, turn: turn);

    /// <summary>
    /// A cylinder lying along the horizontal direction <paramref name="yaw"/> (degrees; 0 = along z)
    /// centred on <paramref name="centre"/>, with both end caps (a round bale, a tank, a wheel).
    /// </summary>
    public void LyingCylinder(Vector3 centre, float radius, float length, int sides, Color color, float yaw = 0f, Color? caps = null)
    {
        var m = Matrix4x4.CreateTranslation(0f, -length * 0.5f, 0f)
            * Matrix4x4.CreateRotationX(MathF.PI * 0.5f)
            * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(centre);
        Prism(m, radius, radius, length, sides, color, top: true, bottom: true, turn: 0.5f, capColor: caps);
    }

    /// <summary>
    /// A low-poly lump (an icosahedron, 20 faces) with radii <paramref name="radii"/>, its corners pushed in
    /// and out by up to <paramref name="roughness"/> of the radius and each face shaded a little differently:
    /// tree crowns, hedge tops.
    /// </summary>
    public void Lump(Vector3 centre, Vector3 radii, Color color, Random rng, float roughness = 0.15f)
    {
        Span<Vector3> p = stackalloc Vector3[Icosahedron.Length];
        for (var i = 0; i < Icosahedron.Length; i++)
        {
            var k = 1f + roughness * (2f * (float)rng.NextDouble() - 1f);
            p[i] = centre + Icosahedron[i] * radii * k;
        }
        for (var f = 0; f < IcosahedronFaces.Length; f += 3)
        {
            var a = p[IcosahedronFaces[f]];
            var b = p[IcosahedronFaces[f + 1]];
            var c = p[IcosahedronFaces[f + 2]];
            var shade = 0.92f + 0.16f * (float)rng.NextDouble();
            Triangle(a, b, c, Shade(color, shade), (a + b + c) / 3f - centre);
        }
    }

    /// <summary>
    /// What <see cref="Lump"/> looks like from afar with 12 faces instead of 20: a tip above and below two
    /// rings of three corners, the lower ring turned half a side (its outline from the side is six-sided, as
    /// round as the lump's), corners pushed in and out by up to <paramref name="roughness"/> of the radius,
    /// each face shaded a little differently.
    /// </summary>
    public void FarLump(Vector3 centre, Vector3 radii, Color color, Random rng, float roughness = 0.15f)
    {
        Span<Vector3> upper = stackalloc Vector3[3];
        Span<Vector3> lower = stackalloc Vector3[3];
        // Turned by a random share of a side, so neighbouring crowns do not line up their edges.
        var turn = (float)rng.NextDouble();
        const float RingY = 0.45f;
        var ringR = MathF.Sqrt(1f - RingY * RingY);
        for (var i = 0; i < 3; i++)
        {
            upper[i] = Corner((i + turn) / 3f, RingY);
            lower[i] = Corner((i + 0.5f + turn) / 3f, -RingY);
        }
        var top = Corner(0f, 1f, ring: 0f);
        var bottom = Corner(0f, -1f, ring: 0f);
        for (var i = 0; i < 3; i++)
        {
            var j = (i + 1) % 3;
            Face(upper[i], upper[j], top);
            Face(lower[i], lower[j], bottom);
            Face(upper[i], upper[j], lower[i]);
            Face(lower[i], lower[j], upper[j]);
        }

        Vector3 Corner(float share, float y, float ring = -1f)
        {
            var r = ring < 0f ? ringR : ring;
            var a = share * MathF.Tau;
            var k = 1f + roughness * (2f * (float)rng.NextDouble() - 1f);
            return centre + new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r) * radii * k;
        }

        void Face(Vector3 a, Vector3 b, Vector3 c) =>
            Triangle(a, b, c, Shade(color, 0.92f + 0.16f * (float)rng.NextDouble()), (a + b + c) / 3f - centre);
    }

    /// <summary>The prism of a 2D outline (x across, y up) swept <paramref name="depth"/> along local z, placed by <paramref name="m"/>.</summary>
    public void Extrusion(IReadOnlyList<Vector2> outline, float depth, Matrix4x4 m, Color color, bool caps = true)
    {
        var mesh = Primitives.CreateExtrusion(outline, depth);
        var normalMatrix = Matrix4x4.Transpose(Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var ln = n[t[i]];
            if (!caps && MathF.Abs(ln.Z) > 0.99f)
                continue;
            var wn = Vector3.TransformNormal(ln, normalMatrix);
            Triangle(Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m), color, wn);
        }
    }

    // ---- helpers ----

    /// <summary>Translation after a turn of <paramref name="yaw"/> degrees about y.</summary>
    public static Matrix4x4 Place(Vector3 position, float yaw = 0f) =>
        Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    /// <summary>The colour scaled by <paramref name="k"/> (alpha kept).</summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 centre) =>
        Quad(a, b, c, d, color, (a + b + c + d) * 0.25f - centre);

    /// <summary>The collected parts as a new child object of <paramref name="parent"/> drawn with <paramref name="material"/>.</summary>
    public GameObject Build(string name, Material material, Transform parent) =>
        Primitives.CreateObject(name, ToMesh(name), material, parent);

    /// <summary>The collected parts as a mesh (for placing the same model many times).</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_positions);
        mesh.SetNormals(_normals);
        mesh.SetColors(_colors);
        mesh.SetTriangles(_indices);
        return mesh;
    }

    private static readonly Vector3[] Icosahedron = MakeIcosahedron();

    private static readonly int[] IcosahedronFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    private static Vector3[] MakeIcosahedron()
    {
        var t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var raw = new Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < raw.Length; i++)
            raw[i] = Vector3.Normalize(raw[i]);
        return raw;
    }
}
