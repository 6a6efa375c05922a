using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// A collider from vertices and triangles (object space). With <see cref="convex"/> it is the convex hull of
/// the vertices and may move with a rigid body; otherwise it is a static triangle mesh (ground, terrain) —
/// on a rigid body or as a trigger a non-convex mesh falls back to its hull. Triangles face the side from
/// which their corners run anticlockwise in the maths sense: cross(b − a, c − a) points out of the surface,
/// which is what the engine's mesh builders produce; rays from behind a triangle pass through it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private bool _convex;
    private Mesh? _mesh;
    private bool _warnedEmpty;
    private bool _warnedHull;

    /// <summary>Use the convex hull of the vertices (required for colliders that move with a rigid body).</summary>
    public bool convex
    {
        get => _convex;
        set
        {
            if (_convex == value)
                return;
            _convex = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Copies a mesh's vertices and triangles (later edits to the mesh need another assignment).</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is null)
                SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else
                SetMesh(value.vertices, value.triangles);
        }
    }

    public int vertexCount => _vertices.Length;

    public int triangleCount => _triangles.Length / 3;

    /// <summary>Copies the geometry; triangles index <paramref name="vertices"/> three at a time.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        var verts = new Vector3[vertices.Length];
        var bad = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            if (JitterConvert.IsFinite(vertices[i]))
            {
                verts[i] = vertices[i];
            }
            else
            {
                bad++;
            }
        }
        var tris = new List<int>(triangles.Length);
        var dropped = 0;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length ||
                !JitterConvert.IsFinite(vertices[a]) || !JitterConvert.IsFinite(vertices[b]) || !JitterConvert.IsFinite(vertices[c]))
            {
                dropped++;
                continue;
            }
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
        }
        if (bad > 0 || dropped > 0 || triangles.Length % 3 != 0)
            Debug.LogWarning($"{name} (MeshCollider): dropped {dropped} triangle(s) with missing or non-finite corners ({bad} bad vertices)");
        _vertices = verts;
        _triangles = tris.ToArray();
        MarkShapeDirty();
    }

    internal override Vector3 ShapeCenter => Vector3.Zero;

    internal override bool IsTriangleMesh => !_convex && _triangles.Length >= 3;

    internal void WarnHullFallback(string why)
    {
        if (_warnedHull)
            return;
        _warnedHull = true;
        Debug.LogWarning($"{name} (MeshCollider): a triangle mesh {why}; using its convex hull");
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_vertices.Length < 4)
            return EmptyShape();
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = (_vertices[i] * scale).ToJ();
        try
        {
            return new PointCloudShape(points);
        }
        catch (Exception)
        {
            // A flat or degenerate cloud has no volume: fall back to its (thickened) bounding box.
            var min = _vertices[0] * scale;
            var max = min;
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v * scale);
                max = Vector3.Max(max, v * scale);
            }
            var size = max - min;
            Debug.LogWarning($"{name} (MeshCollider): the vertices span no volume; using a box of {size}");
            var box = new BoxShape(Dimension(size.X), Dimension(size.Y), Dimension(size.Z));
            var mid = ((min + max) * 0.5f).ToJ();
            return new TransformedShape(box, mid);
        }
    }

    internal override TriangleMesh? CreateTriangleMesh(Vector3 scale)
    {
        if (_triangles.Length < 3)
            return null;
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = (_vertices[i] * scale).ToJ();
        try
        {
            return new TriangleMesh(points, _triangles, ignoreDegenerated: true);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"{name} (MeshCollider): cannot build the triangle mesh ({e.Message})");
            return null;
        }
    }

    private RigidBodyShape EmptyShape()
    {
        if (!_warnedEmpty)
        {
            _warnedEmpty = true;
            Debug.LogWarning($"{name} (MeshCollider): no usable geometry; using a {MinDimension} m box");
        }
        return new BoxShape(MinDimension);
    }

    private protected override Bounds FallbackBounds() => new(transform.position, Vector3.Zero);
}
