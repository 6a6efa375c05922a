namespace Furrow.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>
    /// A mesh with the same vertex count whose streams (colours, uv2, the float4 stream, normals, uv)
    /// replace the drawn mesh's for this renderer only, e.g. colours painted per object on a shared model.
    /// </summary>
    public Mesh? additionalVertexStreams { get; set; }

    internal MeshFilter? Filter
    {
        get
        {
            if (_filter is { IsAlive: true })
                return _filter;
            _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The mesh to draw now, or null.</summary>
    internal Mesh? DrawMesh => Filter?.sharedMesh is { IsAlive: true } m && m.vertexCount > 0 ? m : null;

    internal override bool TryGetLocalBounds(out Bounds local, out int sourceVersion)
    {
        var mesh = DrawMesh;
        if (mesh is null)
        {
            local = default;
            sourceVersion = 0;
            return false;
        }
        local = mesh.bounds;
        // Different meshes must not share a cache stamp: mix the identity in.
        sourceVersion = HashCode.Combine(mesh.InstanceId, mesh.version);
        return true;
    }
}
