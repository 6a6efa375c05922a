namespace Furrow.Engine;

/// <summary>
/// The layout of a mesh that is a flat regular grid, as <see cref="Primitives.CreatePlane"/> makes it:
/// <see cref="CellsX"/> × <see cref="CellsZ"/> cells over <see cref="Width"/> × <see cref="Depth"/> metres
/// in the x-z plane, centred on the origin, facing +y; (CellsX + 1) × (CellsZ + 1) vertices in rows of
/// increasing z, each row from −x to +x. A backend may draw such a mesh with fewer triangles and read its
/// per-vertex streams from a texture laid over it.
/// </summary>
public readonly record struct MeshGrid(int CellsX, int CellsZ, float Width, float Depth)
{
    /// <summary>Vertices along x (one more than the cells).</summary>
    public int VerticesX => CellsX + 1;

    /// <summary>Vertices along z.</summary>
    public int VerticesZ => CellsZ + 1;

    public int VertexCount => VerticesX * VerticesZ;
}
