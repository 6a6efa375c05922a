using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Triangle geometry built in code: positions plus optional per-vertex streams (normals, two uv sets,
/// colours, a free float4 stream in <see cref="tangents"/>) and a triangle index list.
/// <para>
/// Array properties return copies; a change takes effect when the array is assigned back (or set
/// through a <c>Set…</c> method). Every stream keeps its own version number so the renderer re-uploads
/// only what changed: assigning colours uploads only colours.
/// </para>
/// <para>
/// Front faces: a triangle (a, b, c) faces the side that cross(b − a, c − a) points to, i.e. it is
/// wound clockwise when seen from the front in the engine's left-handed frame. The GPU takes 16-bit
/// indices, so a mesh with more than 65,535 vertices is drawn in several parts.
/// </para>
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>The vertex streams, used as indices into the version table.</summary>
    internal enum Stream
    {
        Vertices,
        Normals,
        Uv,
        Uv2,
        Colors,
        Tangents,
        Triangles,
    }

    internal const int StreamCount = 7;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[]? _normals;
    private Vector2[]? _uv;
    private Vector2[]? _uv2;
    private Color[]? _colors;
    private Color32[]? _colors32;
    private Vector4[]? _tangents;
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;
    private readonly int[] _versions = new int[StreamCount];

    // The grid layout the mesh was made with; forgotten as soon as its shape (positions, normals,
    // triangles) changes. Colours and uvs may change freely.
    private MeshGrid? _grid;

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        this.name = name;
    }

    // ---- change tracking ----

    /// <summary>Increases on every change of any stream, the triangles or the bounds.</summary>
    public int version { get; private set; }

    internal int GetVersion(Stream stream) => _versions[(int)stream];

    /// <summary>Renderer-side state (GPU buffers) of this mesh; owned by the backend.</summary>
    internal object? BackendData { get; set; }

    private void Touch(Stream stream)
    {
        _versions[(int)stream]++;
        version++;
        if (stream is Stream.Vertices or Stream.Normals or Stream.Triangles)
            _grid = null;
    }

    /// <summary>
    /// The flat regular grid this mesh is, while its positions, normals and triangles are those it was made
    /// with (null otherwise). Its uvs are not covered: a backend that relies on them checks them itself.
    /// </summary>
    internal MeshGrid? Grid
    {
        get => _grid;
        set => _grid = value;
    }

    // ---- sizes ----

    public int vertexCount => _vertices.Length;

    /// <summary>Always 1: a mesh has one index list.</summary>
    public int subMeshCount => 1;

    public bool isReadable => true;

    // ---- positions ----

    /// <summary>
    /// Vertex positions (a copy). Assigning a different count drops every other stream whose length no
    /// longer matches and, with an error, triangles that reach past the new end. Bounds follow.
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value ?? Array.Empty<Vector3>());
    }

    public void SetVertices(List<Vector3> positions) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));

    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        var count = positions.Length;
        if (count != _vertices.Length)
        {
            _vertices = positions.ToArray();
            DropMismatched(count);
        }
        else
        {
            positions.CopyTo(_vertices);
        }
        Touch(Stream.Vertices);
        RecalculateBounds();
    }

    private void DropMismatched(int count)
    {
        if (_normals is not null && _normals.Length != count)
        {
            _normals = null;
            Touch(Stream.Normals);
        }
        if (_uv is not null && _uv.Length != count)
        {
            _uv = null;
            Touch(Stream.Uv);
        }
        if (_uv2 is not null && _uv2.Length != count)
        {
            _uv2 = null;
            Touch(Stream.Uv2);
        }
        if ((_colors?.Length ?? count) != count || (_colors32?.Length ?? count) != count)
        {
            _colors = null;
            _colors32 = null;
            Touch(Stream.Colors);
        }
        if (_tangents is not null && _tangents.Length != count)
        {
            _tangents = null;
            Touch(Stream.Tangents);
        }
        foreach (var index in _triangles)
        {
            if (index >= count)
            {
                Debug.LogError($"mesh {name}: {count} vertices no longer hold the triangles; triangles cleared");
                _triangles = Array.Empty<int>();
                Touch(Stream.Triangles);
                break;
            }
        }
    }

    public void GetVertices(List<Vector3> into)
    {
        into.Clear();
        into.AddRange(_vertices);
    }

    // ---- other streams ----

    /// <summary>Per-vertex normals (a copy; empty when none).</summary>
    public Vector3[] normals
    {
        get => _normals is null ? Array.Empty<Vector3>() : (Vector3[])_normals.Clone();
        set => SetStream(ref _normals, value, Stream.Normals, nameof(normals));
    }

    public void SetNormals(List<Vector3> values) => SetStream(ref _normals, values.ToArray(), Stream.Normals, nameof(normals));

    /// <summary>First texture coordinates, (0, 0) = bottom-left of the texture (a copy; empty when none).</summary>
    public Vector2[] uv
    {
        get => _uv is null ? Array.Empty<Vector2>() : (Vector2[])_uv.Clone();
        set => SetStream(ref _uv, value, Stream.Uv, nameof(uv));
    }

    /// <summary>Second texture coordinates (a copy; empty when none).</summary>
    public Vector2[] uv2
    {
        get => _uv2 is null ? Array.Empty<Vector2>() : (Vector2[])_uv2.Clone();
        set => SetStream(ref _uv2, value, Stream.Uv2, nameof(uv2));
    }

    /// <summary>Channel 0 is <see cref="uv"/>, channel 1 is <see cref="uv2"/>.</summary>
    public void SetUVs(int channel, List<Vector2> values) => SetUVs(channel, values.ToArray());

    public void SetUVs(int channel, Vector2[] values)
    {
        switch (channel)
        {
            case 0:
                uv = values;
                break;
            case 1:
                uv2 = values;
                break;
            default:
                Debug.LogError($"mesh {name}: uv channel {channel} is not supported (0 or 1)");
                break;
        }
    }

    public void GetUVs(int channel, List<Vector2> into)
    {
        into.Clear();
        var source = channel switch
        {
            0 => _uv,
            1 => _uv2,
            _ => null,
        };
        if (source is not null)
            into.AddRange(source);
    }

    /// <summary>Per-vertex colours (a copy; empty when none). Channels are data as much as colour: the ground shader reads them as weights.</summary>
    public Color[] colors
    {
        get
        {
            if (_colors is not null)
                return (Color[])_colors.Clone();
            if (_colors32 is null)
                return Array.Empty<Color>();
            var result = new Color[_colors32.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = _colors32[i];
            return result;
        }
        set => SetColors(value ?? Array.Empty<Color>());
    }

    /// <summary>Per-vertex colours with 8-bit channels (a copy; empty when none).</summary>
    public Color32[] colors32
    {
        get
        {
            if (_colors32 is not null)
                return (Color32[])_colors32.Clone();
            if (_colors is null)
                return Array.Empty<Color32>();
            var result = new Color32[_colors.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = _colors[i];
            return result;
        }
        set => SetColors(value ?? Array.Empty<Color32>());
    }

    public void SetColors(List<Color> values) => SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));

    public void SetColors(ReadOnlySpan<Color> values)
    {
        if (!CheckLength(values.Length, nameof(colors)))
            return;
        if (values.Length == 0)
        {
            _colors = null;
        }
        else
        {
            if (_colors is null || _colors.Length != values.Length)
                _colors = new Color[values.Length];
            values.CopyTo(_colors);
        }
        _colors32 = null;
        Touch(Stream.Colors);
    }

    public void SetColors(ReadOnlySpan<Color32> values)
    {
        if (!CheckLength(values.Length, nameof(colors32)))
            return;
        if (values.Length == 0)
        {
            _colors32 = null;
        }
        else
        {
            if (_colors32 is null || _colors32.Length != values.Length)
                _colors32 = new Color32[values.Length];
            values.CopyTo(_colors32);
        }
        _colors = null;
        Touch(Stream.Colors);
    }

    /// <summary>A free float4 stream per vertex (tangents, or any data a shader wants; a copy; empty when none).</summary>
    public Vector4[] tangents
    {
        get => _tangents is null ? Array.Empty<Vector4>() : (Vector4[])_tangents.Clone();
        set => SetStream(ref _tangents, value, Stream.Tangents, nameof(tangents));
    }

    private void SetStream<T>(ref T[]? field, T[]? value, Stream stream, string what)
    {
        value ??= Array.Empty<T>();
        if (!CheckLength(value.Length, what))
            return;
        field = value.Length == 0 ? null : (T[])value.Clone();
        Touch(stream);
    }

    private bool CheckLength(int length, string what)
    {
        if (length == 0 || length == _vertices.Length)
            return true;
        Debug.LogError($"mesh {name}: {what} has {length} entries but the mesh has {_vertices.Length} vertices; ignored");
        return false;
    }

    // ---- triangles ----

    /// <summary>Vertex indices, three per triangle (a copy). Assigning recalculates the bounds.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set => SetTriangles(value ?? Array.Empty<int>(), 0);
    }

    public int[] GetTriangles(int submesh = 0) => triangles;

    public int[] GetIndices(int submesh = 0) => triangles;

    public void SetTriangles(List<int> indices, int submesh = 0) => SetTriangles(indices.ToArray(), submesh);

    public void SetTriangles(int[] indices, int submesh = 0)
    {
        if (submesh != 0)
        {
            Debug.LogError($"mesh {name}: only submesh 0 exists");
            return;
        }
        if (indices.Length % 3 != 0)
        {
            Debug.LogError($"mesh {name}: {indices.Length} indices is not a whole number of triangles; ignored");
            return;
        }
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                Debug.LogError($"mesh {name}: index {index} is outside the {_vertices.Length} vertices; triangles ignored");
                return;
            }
        }
        _triangles = (int[])indices.Clone();
        Touch(Stream.Triangles);
        RecalculateBounds();
    }

    public int triangleCount => _triangles.Length / 3;

    // ---- derived data ----

    /// <summary>Box around the vertices in the mesh's own space.</summary>
    public Bounds bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            version++;
        }
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            version++;
            return;
        }
        var lo = _vertices[0];
        var hi = lo;
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        _bounds = b;
        version++;
    }

    /// <summary>Smooth normals: per vertex, the area-weighted sum of the front normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            var ia = _triangles[t];
            var ib = _triangles[t + 1];
            var ic = _triangles[t + 2];
            var a = _vertices[ia];
            var n = Vector3.Cross(_vertices[ib] - a, _vertices[ic] - a);
            result[ia] += n;
            result[ib] += n;
            result[ic] += n;
        }
        for (var i = 0; i < result.Length; i++)
        {
            var len = result[i].Length();
            result[i] = len > 1e-20f ? result[i] / len : Vector3.UnitY;
        }
        _normals = result.Length == 0 ? null : result;
        Touch(Stream.Normals);
    }

    /// <summary>Removes every vertex, stream and triangle.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = null;
        _uv = null;
        _uv2 = null;
        _colors = null;
        _colors32 = null;
        _tangents = null;
        _triangles = Array.Empty<int>();
        _bounds = default;
        for (var s = 0; s < StreamCount; s++)
            Touch((Stream)s);
    }

    /// <summary>Does nothing: every mesh is kept ready for frequent changes.</summary>
    public void MarkDynamic()
    {
    }

    /// <summary>An independent copy with the same streams, named "<c>name</c> (Instance)" unless a name is given.</summary>
    public Mesh Clone(string? newName = null)
    {
        var copy = new Mesh(newName ?? name + " (Instance)")
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[]?)_normals?.Clone(),
            _uv = (Vector2[]?)_uv?.Clone(),
            _uv2 = (Vector2[]?)_uv2?.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            _colors32 = (Color32[]?)_colors32?.Clone(),
            _tangents = (Vector4[]?)_tangents?.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _bounds = _bounds,
            _grid = _grid,
        };
        return copy;
    }

    // ---- read access for the engine and the renderer (no copies) ----

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal Vector3[]? RawNormals => _normals;

    internal Vector2[]? RawUv => _uv;

    internal Vector2[]? RawUv2 => _uv2;

    internal Color[]? RawColors => _colors;

    internal Color32[]? RawColors32 => _colors32;

    internal Vector4[]? RawTangents => _tangents;

    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    internal bool HasStream(Stream stream) => stream switch
    {
        Stream.Vertices => _vertices.Length > 0,
        Stream.Normals => _normals is not null,
        Stream.Uv => _uv is not null,
        Stream.Uv2 => _uv2 is not null,
        Stream.Colors => _colors is not null || _colors32 is not null,
        Stream.Tangents => _tangents is not null,
        Stream.Triangles => _triangles.Length > 0,
        _ => false,
    };
}
