using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Collects vertices and triangles for the primitives. Faces are given with the normal they should
/// have; the winding is chosen from it, so every face ends up front-facing outwards.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds triangle (a, b, c), flipped if needed so that it faces along <paramref name="facing"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        var pa = Positions[a];
        var n = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (Vector3.Dot(n, facing) < 0f)
            (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds triangle (a, b, c) facing along the average of its vertex normals.</summary>
    public void Triangle(int a, int b, int c) => Triangle(a, b, c, Normals[a] + Normals[b] + Normals[c]);

    /// <summary>Adds the quad a-b-c-d (in order around its edge) as two triangles facing along <paramref name="facing"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 facing)
    {
        Triangle(a, b, c, facing);
        Triangle(a, c, d, facing);
    }

    public void Quad(int a, int b, int c, int d) => Quad(a, b, c, d, Normals[a] + Normals[b] + Normals[c] + Normals[d]);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(Positions);
        mesh.SetNormals(Normals);
        mesh.SetUVs(0, Uvs);
        mesh.SetTriangles(Indices);
        return mesh;
    }
}
