using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Finds the texture coordinate of a world point lying on an object's mesh: the triangle nearest to the
/// point in the object's space, interpolated at the point. The mesh's data is copied once per mesh
/// version, so a brush resting on one mesh allocates nothing per frame.
/// </summary>
internal sealed class MeshUvLookup
{
    private Mesh? _mesh;
    private int _version = -1;
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _uvs = new();
    private int[] _triangles = Array.Empty<int>();

    public bool TryGet(GameObject go, Vector3 worldPoint, out Vector2 uv)
    {
        uv = default;
        var mesh = go.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null || !mesh.IsAlive)
            return false;
        if (mesh != _mesh || mesh.version != _version)
        {
            _mesh = mesh;
            _version = mesh.version;
            mesh.GetVertices(_positions);
            mesh.GetUVs(0, _uvs);
            _triangles = mesh.triangles;
        }
        if (_uvs.Count != _positions.Count)
            return false;
        var p = go.transform.InverseTransformPoint(worldPoint);
        var best = float.MaxValue;
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            var ia = _triangles[t];
            var ib = _triangles[t + 1];
            var ic = _triangles[t + 2];
            var (w, distance) = Barycentric(_positions[ia], _positions[ib], _positions[ic], p);
            if (distance >= best)
                continue;
            best = distance;
            uv = _uvs[ia] * w.X + _uvs[ib] * w.Y + _uvs[ic] * w.Z;
        }
        return best < float.MaxValue;
    }

    /// <summary>Weights of the point nearest to <paramref name="p"/> on triangle (a, b, c), and its squared distance.</summary>
    private static (Vector3 Weights, float Distance) Barycentric(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        var n = Vector3.Cross(b - a, c - a);
        var area = n.LengthSquared();
        if (area < 1e-20f)
            return (default, float.MaxValue);
        // Project onto the triangle's plane, then clamp the weights into the triangle.
        var q = p - Vector3.Dot(p - a, n) / area * n;
        var wa = Vector3.Dot(Vector3.Cross(c - b, q - b), n) / area;
        var wb = Vector3.Dot(Vector3.Cross(a - c, q - c), n) / area;
        var wc = 1f - wa - wb;
        var w = new Vector3(MathF.Max(0f, wa), MathF.Max(0f, wb), MathF.Max(0f, wc));
        var sum = w.X + w.Y + w.Z;
        w = sum > 0f ? w / sum : new Vector3(1f / 3f);
        var nearest = a * w.X + b * w.Y + c * w.Z;
        return (w, Vector3.DistanceSquared(nearest, p));
    }
}
