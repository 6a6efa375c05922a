using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine.Backend;
using Stream = Furrow.Engine.Backend.MeshStream;

namespace Furrow.Engine.Desktop;

/// <summary>
/// The GPU copy of an engine mesh (optionally with another mesh's streams laid over it): one raylib
/// mesh per part of at most 65,535 vertices. Each vertex stream is re-uploaded only when its version
/// moved; a change of vertex count or triangles rebuilds the parts.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxPartVertices = 65535;
    private static readonly Stream[] VertexStreams = { Stream.Vertices, Stream.Normals, Stream.Uv, Stream.Uv2, Stream.Colors, Stream.Tangents };

    internal sealed class Part
    {
        public Raylib_cs.Mesh Mesh;

        /// <summary>Source vertex of each part vertex; null when the part is the whole mesh in order.</summary>
        public int[]? Remap;

        public int VertexCount;
        public int IndexCount;
    }

    private readonly WeakReference<Mesh> _source;
    private readonly WeakReference<Mesh>? _overlay;
    private readonly long[] _uploaded = new long[MeshAccess.StreamCount];
    private int _vertexCount = -1;
    private int _triangleVersion = -1;
    private Part[] _parts = Array.Empty<Part>();
    private Vector3[]? _computedNormals;
    private long _computedNormalsStamp = -1;

    public GpuMesh(Mesh source, Mesh? overlay)
    {
        _source = new WeakReference<Mesh>(source);
        _overlay = overlay is null ? null : new WeakReference<Mesh>(overlay);
    }

    public ReadOnlySpan<Part> Parts => _parts;

    /// <summary>The frame this copy was last checked against its mesh, and the outcome.</summary>
    public int SyncedFrame = -1;

    public bool SyncedDrawable;

    /// <summary>Whether the meshes this copy was made from are still alive.</summary>
    public bool IsOrphan =>
        !_source.TryGetTarget(out var s) || !s.IsAlive || (_overlay is not null && (!_overlay.TryGetTarget(out var o) || !o.IsAlive));

    /// <summary>Brings the GPU copy up to date; false when there is nothing to draw.</summary>
    public bool Sync(Mesh mesh, Mesh? overlay)
    {
        if (mesh.vertexCount == 0 || mesh.triangleCount == 0)
            return false;
        if (overlay is not null && overlay.vertexCount != mesh.vertexCount)
            overlay = null;
        if (mesh.vertexCount != _vertexCount || mesh.GetVersion(Stream.Triangles) != _triangleVersion)
        {
            Rebuild(mesh, overlay);
            return _parts.Length > 0;
        }
        foreach (var stream in VertexStreams)
        {
            var stamp = Stamp(mesh, overlay, stream);
            if (stamp == _uploaded[(int)stream])
                continue;
            foreach (var part in _parts)
                UploadStream(part, mesh, overlay, stream, update: true);
            _uploaded[(int)stream] = stamp;
            GpuResources.Stats.StreamUploads[(int)stream]++;
        }
        return true;
    }

    /// <summary>Which mesh supplies a stream and at what version, folded into one number.</summary>
    private static long Stamp(Mesh mesh, Mesh? overlay, Stream stream)
    {
        var from = overlay is not null && overlay.HasStream(stream) && stream != Stream.Vertices ? overlay : mesh;
        // Computed normals follow the positions and triangles of the base mesh.
        if (stream == Stream.Normals && !from.HasStream(Stream.Normals))
            return ((long)mesh.InstanceId << 32) ^ (mesh.GetVersion(Stream.Vertices) * 7919L) ^ (mesh.GetVersion(Stream.Triangles) * 104729L) ^ 0x5555;
        return ((long)from.InstanceId << 32) ^ from.GetVersion(stream) ^ (from.HasStream(stream) ? 0 : 0x40000000L);
    }

    private void Rebuild(Mesh mesh, Mesh? overlay)
    {
        // A mesh remade in play (a trailer's load, a worked tile) keeps its one part: only raylib's buffers are made again.
        var single = _parts.Length == 1 && _parts[0].Remap is null ? _parts : null;
        Release();
        _vertexCount = mesh.vertexCount;
        _triangleVersion = mesh.GetVersion(Stream.Triangles);
        var tris = mesh.TriangleSpan;
        if (_vertexCount <= MaxPartVertices)
        {
            single ??= new[] { new Part() };
            var part = single[0];
            part.VertexCount = _vertexCount;
            part.IndexCount = tris.Length;
            var indices = AllocIndices(tris.Length);
            for (var i = 0; i < tris.Length; i++)
                indices[i] = (ushort)tris[i];
            Create(part, indices, mesh, overlay);
            _parts = single;
        }
        else
        {
            var parts = new List<Part>();
            SplitAndCreate(tris, mesh, overlay, parts);
            _parts = parts.ToArray();
        }
        foreach (var stream in VertexStreams)
            _uploaded[(int)stream] = Stamp(mesh, overlay, stream);
        GpuResources.Stats.MeshBuilds++;
    }

    /// <summary>Cuts the triangle list into runs that each touch at most 65,535 distinct vertices.</summary>
    private void SplitAndCreate(ReadOnlySpan<int> tris, Mesh mesh, Mesh? overlay, List<Part> parts)
    {
        var local = new int[_vertexCount];
        Array.Fill(local, -1);
        var remap = new List<int>();
        var indices = new List<ushort>();
        void Flush()
        {
            if (indices.Count == 0)
                return;
            var part = new Part { VertexCount = remap.Count, IndexCount = indices.Count, Remap = remap.ToArray() };
            var native = AllocIndices(indices.Count);
            CollectionsMarshal.AsSpan(indices).CopyTo(new Span<ushort>(native, indices.Count));
            Create(part, native, mesh, overlay);
            parts.Add(part);
            foreach (var v in remap)
                local[v] = -1;
            remap.Clear();
            indices.Clear();
        }
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (local[tris[t + k]] < 0)
                    fresh++;
            }
            if (remap.Count + fresh > MaxPartVertices)
                Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = tris[t + k];
                if (local[v] < 0)
                {
                    local[v] = remap.Count;
                    remap.Add(v);
                }
                indices.Add((ushort)local[v]);
            }
        }
        Flush();
    }

    /// <summary>Index memory for a part, filled by the caller; kept after the upload (raylib frees it with the mesh).</summary>
    private static ushort* AllocIndices(int count) => (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(ushort)));

    /// <summary>Uploads a part whose <paramref name="indices"/> came from <see cref="AllocIndices"/> (the mesh takes them over).</summary>
    private void Create(Part part, ushort* indices, Mesh mesh, Mesh? overlay)
    {
        var n = part.VertexCount;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = part.IndexCount / 3,
            Vertices = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float))),
            TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float))),
            TexCoords2 = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float))),
            Tangents = (float*)NativeMemory.AllocZeroed((nuint)(n * 4 * sizeof(float))),
            Colors = (byte*)NativeMemory.AllocZeroed((nuint)(n * 4)),
            // Kept after the upload (raylib frees it with the mesh): raylib's own draw calls test it to choose indexed drawing.
            Indices = indices,
        };
        part.Mesh = m;
        foreach (var stream in VertexStreams)
            UploadStream(part, mesh, overlay, stream, update: false);
        Raylib_cs.Raylib.UploadMesh(ref m, true);
        // The GPU holds the vertex data now; drop those CPU arrays so unloading frees only what raylib allocated.
        NativeMemory.Free(m.Vertices);
        NativeMemory.Free(m.Normals);
        NativeMemory.Free(m.TexCoords);
        NativeMemory.Free(m.TexCoords2);
        NativeMemory.Free(m.Tangents);
        NativeMemory.Free(m.Colors);
        m.Vertices = m.Normals = m.TexCoords = m.TexCoords2 = m.Tangents = null;
        m.Colors = null;
        part.Mesh = m;
    }

    /// <summary>Writes one stream of a part: into the CPU arrays before the first upload, or into its GPU buffer.</summary>
    private void UploadStream(Part part, Mesh mesh, Mesh? overlay, Stream stream, bool update)
    {
        var from = overlay is not null && overlay.HasStream(stream) && stream != Stream.Vertices ? overlay : mesh;
        var n = part.VertexCount;
        var remap = part.Remap;
        switch (stream)
        {
            case Stream.Vertices:
                Write(part, update, 0, MemoryMarshal.Cast<Vector3, float>(Gather(mesh.VertexSpan, remap, n)), part.Mesh.Vertices);
                break;
            case Stream.Normals:
                var normals = from.HasStream(Stream.Normals) ? from.NormalSpan : ComputedNormals(mesh);
                Write(part, update, 2, MemoryMarshal.Cast<Vector3, float>(Gather(normals, remap, n)), part.Mesh.Normals);
                break;
            case Stream.Uv:
                Write(part, update, 1, MemoryMarshal.Cast<Vector2, float>(Gather(from.UvSpan, remap, n)), part.Mesh.TexCoords);
                break;
            case Stream.Uv2:
                Write(part, update, 5, MemoryMarshal.Cast<Vector2, float>(Gather(from.Uv2Span, remap, n)), part.Mesh.TexCoords2);
                break;
            case Stream.Tangents:
                Write(part, update, 4, MemoryMarshal.Cast<Vector4, float>(Gather(from.TangentSpan, remap, n)), part.Mesh.Tangents);
                break;
            case Stream.Colors:
                WriteColors(part, update, from, remap, n);
                break;
        }
    }

    private static float[] _floatScratch = new float[4096];
    private static byte[] _byteScratch = new byte[4096];

    /// <summary>The stream's values for the part's vertices (zeros when the stream is missing).</summary>
    private static ReadOnlySpan<T> Gather<T>(ReadOnlySpan<T> source, int[]? remap, int n) where T : unmanaged
    {
        if (remap is null && source.Length == n)
            return source;
        var floats = n * sizeof(T) / sizeof(float);
        if (_floatScratch.Length < floats)
            _floatScratch = new float[Math.Max(floats, _floatScratch.Length * 2)];
        var dst = MemoryMarshal.Cast<float, T>(_floatScratch.AsSpan(0, floats));
        if (source.Length == 0)
        {
            dst.Clear();
            return dst;
        }
        for (var i = 0; i < n; i++)
            dst[i] = source[remap is null ? i : remap[i]];
        return dst;
    }

    private static void Write(Part part, bool update, int buffer, ReadOnlySpan<float> data, float* cpu)
    {
        if (!update)
        {
            data.CopyTo(new Span<float>(cpu, data.Length));
            return;
        }
        fixed (float* p = data)
            Raylib_cs.Raylib.UpdateMeshBuffer(part.Mesh, buffer, p, data.Length * sizeof(float), 0);
    }

    private static void WriteColors(Part part, bool update, Mesh from, int[]? remap, int n)
    {
        if (_byteScratch.Length < n * 4)
            _byteScratch = new byte[Math.Max(n * 4, _byteScratch.Length * 2)];
        var dst = _byteScratch.AsSpan(0, n * 4);
        var c = from.ColorSpan;
        var c32 = from.Color32Span;
        if (!c32.IsEmpty && remap is null)
        {
            MemoryMarshal.AsBytes(c32).CopyTo(dst);
        }
        else if (!c32.IsEmpty)
        {
            for (var i = 0; i < n; i++)
            {
                var p = c32[remap![i]];
                dst[i * 4] = p.r;
                dst[i * 4 + 1] = p.g;
                dst[i * 4 + 2] = p.b;
                dst[i * 4 + 3] = p.a;
            }
        }
        else if (!c.IsEmpty)
        {
            for (var i = 0; i < n; i++)
            {
                Color32 p = c[remap is null ? i : remap[i]];
                dst[i * 4] = p.r;
                dst[i * 4 + 1] = p.g;
                dst[i * 4 + 2] = p.b;
                dst[i * 4 + 3] = p.a;
            }
        }
        else
        {
            dst.Fill(255);
        }
        if (!update)
        {
            dst.CopyTo(new Span<byte>(part.Mesh.Colors, n * 4));
            return;
        }
        fixed (byte* p = dst)
            Raylib_cs.Raylib.UpdateMeshBuffer(part.Mesh, 3, p, n * 4, 0);
    }

    private Vector3[] ComputedNormals(Mesh mesh)
    {
        var stamp = ((long)mesh.GetVersion(Stream.Vertices) << 32) ^ mesh.GetVersion(Stream.Triangles);
        if (_computedNormals is not null && _computedNormals.Length == mesh.vertexCount && stamp == _computedNormalsStamp)
            return _computedNormals;
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        // A mesh whose vertices move (and that has no normals of its own) reuses its array.
        var result = _computedNormals is { } old && old.Length == v.Length ? old : new Vector3[v.Length];
        Array.Clear(result);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            var n = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            result[t[i]] += n;
            result[t[i + 1]] += n;
            result[t[i + 2]] += n;
        }
        for (var i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-30f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        _computedNormals = result;
        _computedNormalsStamp = stamp;
        return result;
    }

    public bool IsFor(Mesh mesh) => _source.TryGetTarget(out var s) && s == mesh;

    /// <summary>Unhooks this copy from its mesh so that the next use makes a fresh one.</summary>
    public void Forget()
    {
        if (_source.TryGetTarget(out var s) && s.BackendData == this)
            s.BackendData = null;
    }

    /// <summary>Frees the GPU buffers (the object can be synced again afterwards).</summary>
    public void Release()
    {
        foreach (var part in _parts)
            Raylib_cs.Raylib.UnloadMesh(part.Mesh);
        _parts = Array.Empty<Part>();
        _vertexCount = -1;
        _triangleVersion = -1;
    }
}
