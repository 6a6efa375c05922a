using System.Numerics;

namespace Furrow.Engine.Backend;

/// <summary>
/// What a backend reads of a mesh to copy it to the GPU: the streams as read-only spans (empty when the
/// mesh has none), a change counter per stream so that only a changed stream is uploaded again, and a
/// slot where the backend keeps its own copy.
/// </summary>
public static class MeshAccess
{
    /// <summary>Number of <see cref="MeshStream"/> values.</summary>
    public const int StreamCount = Mesh.StreamCount;

    extension(Mesh mesh)
    {
        /// <summary>Increases on every change of that stream.</summary>
        public int GetVersion(MeshStream stream) => mesh.GetVersion((Mesh.Stream)stream);

        public bool HasStream(MeshStream stream) => mesh.HasStream((Mesh.Stream)stream);

        public ReadOnlySpan<Vector3> VertexSpan => mesh.VertexSpan;

        public ReadOnlySpan<int> TriangleSpan => mesh.TriangleSpan;

        /// <summary>The flat regular grid the mesh is, while its shape is the one it was made with (null otherwise).</summary>
        public MeshGrid? Grid => mesh.Grid;

        public ReadOnlySpan<Vector3> NormalSpan => mesh.RawNormals;

        public ReadOnlySpan<Vector2> UvSpan => mesh.RawUv;

        public ReadOnlySpan<Vector2> Uv2Span => mesh.RawUv2;

        public ReadOnlySpan<Vector4> TangentSpan => mesh.RawTangents;

        /// <summary>Colours set as floats (empty when they were set as bytes: then read Color32Span).</summary>
        public ReadOnlySpan<Color> ColorSpan => mesh.RawColors;

        /// <summary>Colours set as bytes (empty when they were set as floats).</summary>
        public ReadOnlySpan<Color32> Color32Span => mesh.RawColors32;

        /// <summary>The backend's GPU copy of this mesh (the engine never reads it).</summary>
        public object? BackendData
        {
            get => mesh.BackendData;
            set => mesh.BackendData = value;
        }
    }
}
