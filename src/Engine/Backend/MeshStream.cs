namespace Furrow.Engine.Backend;

/// <summary>A mesh's vertex streams and its triangle list, each with its own change counter.</summary>
public enum MeshStream
{
    Vertices,
    Normals,
    Uv,
    Uv2,
    Colors,
    Tangents,
    Triangles,
}
