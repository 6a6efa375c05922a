using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Meshes made in code for content: boxes, cylinders, cones, spheres, capsules, plane grids, quads and
/// extrusions of 2D outlines. All are centred on the origin (unless said otherwise), in metres, with
/// outward normals and 0..1 texture coordinates. <see cref="Combine"/> merges parts into one mesh with
/// vertex colours so that a whole model draws as one batch.
/// </summary>
public static class Primitives
{
    /// <summary>A box with flat faces; each face maps the whole texture.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: its normal and two axes spanning it.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            var i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            var i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            var i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }
        return b.Build("Box");
    }

    public static Mesh CreateBox(float x, float y, float z) => CreateBox(new Vector3(x, y, z));

    /// <summary>A cylinder along y from −height/2 to +height/2 with smooth sides and flat caps.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 16) =>
        CreateFrustum("Cylinder", radius, radius, height, Math.Max(3, segments));

    /// <summary>A cone along y: a disc of <paramref name="radius"/> at −height/2, the tip at +height/2.</summary>
    public static Mesh CreateCone(float radius, float height, int segments = 16) =>
        CreateFrustum("Cone", radius, 0f, height, Math.Max(3, segments));

    /// <summary>A truncated cone along y with radii at the bottom (−height/2) and top (+height/2).</summary>
    public static Mesh CreateFrustum(string name, float bottomRadius, float topRadius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        // The side normal tilts up by the slope of the side: (h, r0 − r1) in the (radial, y) plane.
        var slope = Vector2.Normalize(new Vector2(height, bottomRadius - topRadius));
        var first = b.Positions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var n = dir * slope.X + Vector3.UnitY * slope.Y;
            var u = i / (float)segments;
            b.Vertex(dir * bottomRadius + new Vector3(0, y0, 0), n, new Vector2(u, 0));
            b.Vertex(dir * topRadius + new Vector3(0, y1, 0), n, new Vector2(u, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            var s = first + i * 2;
            if (topRadius > 0f)
                b.Quad(s, s + 2, s + 3, s + 1);
            else
                b.Triangle(s, s + 2, s + 1, b.Normals[s] + b.Normals[s + 2]);
        }
        Cap(b, bottomRadius, y0, -Vector3.UnitY, segments);
        if (topRadius > 0f)
            Cap(b, topRadius, y1, Vector3.UnitY, segments);
        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var ring = b.Positions.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            var s = MathF.Sin(a);
            var c = MathF.Cos(a);
            b.Vertex(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * c));
        }
        for (var i = 0; i < segments; i++)
            b.Triangle(centre, ring + i, ring + (i + 1) % segments, n);
    }

    /// <summary>A UV sphere with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh CreateSphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var polar = r / (float)rings * MathF.PI;
            var y = MathF.Cos(polar);
            var ringRadius = MathF.Sin(polar);
            for (var s = 0; s <= segments; s++)
            {
                var a = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius);
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i0 = r * row + s;
                var i1 = i0 + 1;
                var i2 = i0 + row + 1;
                var i3 = i0 + row;
                if (r != 0)
                    b.Triangle(i0, i1, i2);
                if (r != rings - 1)
                    b.Triangle(i0, i2, i3);
            }
        }
        return b.Build("Sphere");
    }

    /// <summary>A capsule along y: total height <paramref name="height"/> (at least 2 × radius) including the hemispheres.</summary>
    public static Mesh CreateCapsule(float radius, float height, int segments = 16, int capRings = 6)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        var rows = capRings * 2 + 2;
        // Rows run from the top pole through both equators (one per hemisphere) to the bottom pole.
        var totalRows = 0;
        for (var r = 0; r < rows; r++)
        {
            var top = r <= capRings;
            var polar = top ? r / (float)capRings * MathF.PI * 0.5f : MathF.PI * 0.5f + (r - capRings - 1) / (float)capRings * MathF.PI * 0.5f;
            var y = MathF.Cos(polar);
            var ringRadius = MathF.Sin(polar);
            var offset = top ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var a = s / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius);
                var p = n * radius + new Vector3(0, offset, 0);
                var v = height > 0f ? (p.Y + height * 0.5f) / height : 0.5f;
                b.Vertex(p, n, new Vector2(s / (float)segments, v));
            }
            totalRows++;
        }
        var row = segments + 1;
        for (var r = 0; r < totalRows - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i0 = r * row + s;
                var i1 = i0 + 1;
                var i2 = i0 + row + 1;
                var i3 = i0 + row;
                var facing = b.Normals[i0] + b.Normals[i1] + b.Normals[i2] + b.Normals[i3];
                if (r != 0)
                    b.Triangle(i0, i1, i2, facing);
                if (r != totalRows - 2)
                    b.Triangle(i0, i2, i3, facing);
            }
        }
        return b.Build("Capsule");
    }

    /// <summary>
    /// A flat grid in the x-z plane facing +y, <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells,
    /// (cellsX + 1) × (cellsZ + 1) vertices in rows of increasing z; uv spans 0..1. The mesh records its
    /// layout (<see cref="MeshGrid"/>) until its shape is changed.
    /// </summary>
    public static Mesh CreatePlane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                var u = x / (float)cellsX;
                var v = z / (float)cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var i = z * row + x;
                b.Quad(i, i + 1, i + row + 1, i + row, Vector3.UnitY);
            }
        }
        var mesh = b.Build("Plane");
        mesh.Grid = new MeshGrid(cellsX, cellsZ, width, depth);
        return mesh;
    }

    /// <summary>A rectangle in the x-y plane facing −z (towards a camera looking along +z), uv 0..1.</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var i0 = b.Vertex(new Vector3(-width * 0.5f, -height * 0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Vertex(new Vector3(width * 0.5f, -height * 0.5f, 0), n, new Vector2(1, 0));
        var i2 = b.Vertex(new Vector3(width * 0.5f, height * 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.Vertex(new Vector3(-width * 0.5f, height * 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, n);
        return b.Build("Quad");
    }

    /// <summary>
    /// A prism: the simple polygon <paramref name="outline"/> (x right, y up; either winding; concave is
    /// fine, holes are not) swept along z from −depth/2 to +depth/2, with flat caps and flat sides.
    /// Cap uvs are the outline coordinates; side uvs run along the perimeter in metres.
    /// </summary>
    public static Mesh CreateExtrusion(IReadOnlyList<Vector2> outline, float depth)
    {
        if (outline.Count < 3)
            throw new ArgumentException("an outline needs at least three points", nameof(outline));
        var pts = new List<Vector2>(outline);
        if (SignedArea(pts) < 0f)
            pts.Reverse();
        var b = new MeshBuilder();
        var z0 = -depth * 0.5f;
        var z1 = depth * 0.5f;
        var tris = Triangulate(pts);
        foreach (var (z, n) in new[] { (z0, -Vector3.UnitZ), (z1, Vector3.UnitZ) })
        {
            var start = b.Positions.Count;
            foreach (var p in pts)
                b.Vertex(new Vector3(p.X, p.Y, z), n, p);
            for (var t = 0; t < tris.Count; t += 3)
                b.Triangle(start + tris[t], start + tris[t + 1], start + tris[t + 2], n);
        }
        var along = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % pts.Count];
            var edge = p1 - p0;
            var len = edge.Length();
            if (len < 1e-6f)
                continue;
            // Counter-clockwise outline: the outside lies to the right of each edge.
            var n = new Vector3(edge.Y / len, -edge.X / len, 0f);
            var a = b.Vertex(new Vector3(p0.X, p0.Y, z0), n, new Vector2(along, 0));
            var c = b.Vertex(new Vector3(p1.X, p1.Y, z0), n, new Vector2(along + len, 0));
            var d = b.Vertex(new Vector3(p1.X, p1.Y, z1), n, new Vector2(along + len, depth));
            var e = b.Vertex(new Vector3(p0.X, p0.Y, z1), n, new Vector2(along, depth));
            b.Quad(a, c, d, e, n);
            along += len;
        }
        return b.Build("Extrusion");
    }

    private static float SignedArea(List<Vector2> pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; returns index triples.</summary>
    internal static List<int> Triangulate(List<Vector2> pts)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, pts.Count).ToList();
        var guard = pts.Count * pts.Count + 10;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                var a = pts[ia];
                var b = pts[ib];
                var c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f)
                    continue; // reflex or flat corner
                var inside = false;
                foreach (var j in remaining)
                {
                    if (j == ia || j == ib || j == ic)
                        continue;
                    if (InTriangle(pts[j], a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside)
                    continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break; // degenerate outline: fan out what is left
        }
        for (var i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add(remaining[0]);
            result.Add(remaining[i]);
            result.Add(remaining[i + 1]);
        }
        return result;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    /// <summary>
    /// One mesh made of several: each part is placed by its matrix (row-vector convention, like
    /// <see cref="Transform.localToWorldMatrix"/>) and painted with its colour as vertex colour
    /// (multiplied with the part's own vertex colours when it has some).
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Color)> parts, string name = "Combined")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var (mesh, m, color) in parts)
        {
            var start = positions.Count;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var flip = m.GetDeterminant() < 0f;
            var v = mesh.VertexSpan;
            var n = mesh.RawNormals;
            var uv = mesh.RawUv;
            var c = mesh.RawColors;
            var c32 = mesh.RawColors32;
            for (var i = 0; i < v.Length; i++)
            {
                positions.Add(Vector3.Transform(v[i], m));
                normals.Add(n is null ? Vector3.UnitY : Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)));
                uvs.Add(uv is null ? Vector2.Zero : uv[i]);
                var own = c is not null ? c[i] : c32 is not null ? (Color)c32[i] : Color.white;
                colors.Add(own * color);
            }
            var t = mesh.TriangleSpan;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                indices.Add(start + t[i]);
                // A mirroring matrix turns faces inside out; swap two corners to keep them facing out.
                indices.Add(start + t[flip ? i + 2 : i + 1]);
                indices.Add(start + t[flip ? i + 1 : i + 2]);
            }
        }
        var result = new Mesh(name);
        result.SetVertices(positions);
        result.SetNormals(normals);
        result.SetUVs(0, uvs);
        result.SetColors(colors);
        result.SetTriangles(indices);
        return result;
    }

    /// <summary>A new object carrying <paramref name="mesh"/> drawn with <paramref name="material"/>.</summary>
    public static GameObject CreateObject(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
