using System.Numerics;
using Furrow.Engine.Backend;
using Raylib_cs;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Furrow.Engine.Desktop;

/// <summary>
/// How a ground mesh that is a flat regular grid (<see cref="MeshGrid"/>) is drawn: a coarse grid over
/// the same rectangle in its place, and its vertex colours (the look weights) as a small RGBA texture,
/// one texel per vertex with the texel centres on the vertices, that the ground program samples
/// bilinearly. The fields are grids of 0.5 m cells, most of the triangles in view; under software GL
/// vertex shading and triangle setup run on one thread, so a few large triangles per field chunk save
/// most of that work while the pixels are shaded as before. The texture is rewritten only when the
/// colours change, from one pixel buffer kept for the life of the map (a painted field changes colours
/// most frames while a machine works it: no garbage per change).
/// <para>
/// The coarse grid carries the mesh's uvs, so they must be linear in position (as a plane's uvs and
/// the fields' world-space tiling are); a mesh whose uvs are not is drawn per vertex.
/// </para>
/// </summary>
internal sealed unsafe class GroundWeightMap
{
    /// <summary>
    /// Largest side of a coarse cell, m. Light is the same over a flat grid, but fog is worked out per
    /// vertex from the distance to the camera, which is not linear across a triangle: at 4 m cells the
    /// fog of a chunk beside the camera is off by well under 1 % of its range (see the level screenshots).
    /// </summary>
    public const float CoarseCell = 4f;

    /// <summary>Texture unit the weights are bound to (after the five looks).</summary>
    public const int TextureUnit = GroundLookSet.MaxLooks;

    private readonly WeakReference<Mesh> _source;
    private readonly Mesh _coarse;
    private readonly GpuMesh _gpu;
    private readonly Color32[] _pixels;
    private readonly Vector2[] _coarseUv;
    private RlTexture2D _texture;
    private int _colorVersion = -1;
    private int _uvVersion = -1;
    private bool _uvLinear;

    /// <summary>The frame this map was last brought up to date, and whether it could be drawn then.</summary>
    public int SyncedFrame = -1;

    public bool SyncedDrawable;

    public GroundWeightMap(Mesh source, MeshGrid grid)
    {
        _source = new WeakReference<Mesh>(source);
        Grid = grid;
        var cellsX = Math.Max(1, (int)MathF.Ceiling(grid.Width / CoarseCell - 1e-3f));
        var cellsZ = Math.Max(1, (int)MathF.Ceiling(grid.Depth / CoarseCell - 1e-3f));
        _coarse = Primitives.CreatePlane(grid.Width, grid.Depth, Math.Min(cellsX, grid.CellsX), Math.Min(cellsZ, grid.CellsZ));
        _coarse.name = source.name + " (coarse)";
        // The second uvs address the weights: texel centres sit on the fine grid's vertices.
        var positions = _coarse.VertexSpan;
        var weightUv = new Vector2[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var (fx, fz) = FineCoordinates(positions[i]);
            weightUv[i] = new Vector2((fx + 0.5f) / grid.VerticesX, (fz + 0.5f) / grid.VerticesZ);
        }
        _coarse.uv2 = weightUv;
        _coarseUv = new Vector2[positions.Length];
        _pixels = new Color32[grid.VertexCount];
        _gpu = new GpuMesh(_coarse, null);
    }

    public MeshGrid Grid { get; }

    /// <summary>The coarse grid to draw.</summary>
    public GpuMesh Mesh => _gpu;

    /// <summary>The GL texture of the weights (0 before the first sync).</summary>
    public uint TextureId => _texture.Id;

    /// <summary>Vertices and triangles of the coarse grid (for figures).</summary>
    public int CoarseTriangles => _coarse.triangleCount;

    public bool IsOrphan => !_source.TryGetTarget(out var s) || !s.IsAlive;

    /// <summary>The mesh this map draws, while it has not been collected.</summary>
    public Mesh? Source => _source.TryGetTarget(out var s) ? s : null;

    /// <summary>Where a position lies on the fine grid, in vertex steps from its first vertex.</summary>
    private (float X, float Z) FineCoordinates(Vector3 p) =>
        ((p.X / Grid.Width + 0.5f) * Grid.CellsX, (p.Z / Grid.Depth + 0.5f) * Grid.CellsZ);

    /// <summary>Brings the coarse grid's uvs and the weights up to date; false when the mesh must be drawn per vertex.</summary>
    public bool Sync(Mesh mesh)
    {
        var uvVersion = mesh.GetVersion(MeshStream.Uv);
        if (uvVersion != _uvVersion)
        {
            _uvVersion = uvVersion;
            _uvLinear = CarryUvs(mesh);
            if (_uvLinear)
                _coarse.uv = _coarseUv;
        }
        if (!_uvLinear || !_gpu.Sync(_coarse, null))
            return false;
        var colorVersion = mesh.GetVersion(MeshStream.Colors);
        if (colorVersion != _colorVersion || _texture.Id == 0)
        {
            _colorVersion = colorVersion;
            UploadWeights(mesh);
        }
        return true;
    }

    /// <summary>
    /// Fits the mesh's uvs as a linear function of the grid position from three corners and checks every
    /// vertex against it (to a small fraction of a texel of the soil textures); when they fit, fills the
    /// coarse grid's uvs from it. A mesh without uvs reads zeros, which fit.
    /// </summary>
    private bool CarryUvs(Mesh mesh)
    {
        var uv = mesh.UvSpan;
        if (uv.IsEmpty)
        {
            Array.Clear(_coarseUv);
            return true;
        }
        var nx = Grid.VerticesX;
        var origin = uv[0];
        var stepX = (uv[Grid.CellsX] - origin) / Grid.CellsX;
        var stepZ = (uv[Grid.CellsZ * nx] - origin) / Grid.CellsZ;
        for (var z = 0; z < Grid.VerticesZ; z++)
        {
            for (var x = 0; x < nx; x++)
            {
                var expected = origin + stepX * x + stepZ * z;
                var actual = uv[z * nx + x];
                var tolerance = 1e-3f + 1e-5f * MathF.Max(MathF.Abs(actual.X), MathF.Abs(actual.Y));
                if (MathF.Abs(expected.X - actual.X) > tolerance || MathF.Abs(expected.Y - actual.Y) > tolerance)
                    return false;
            }
        }
        var positions = _coarse.VertexSpan;
        for (var i = 0; i < positions.Length; i++)
        {
            var (fx, fz) = FineCoordinates(positions[i]);
            _coarseUv[i] = origin + stepX * fx + stepZ * fz;
        }
        return true;
    }

    /// <summary>The mesh's colours as the GPU would receive them per vertex (white without colours), into the texture.</summary>
    private void UploadWeights(Mesh mesh)
    {
        var c32 = mesh.Color32Span;
        var c = mesh.ColorSpan;
        if (!c32.IsEmpty)
        {
            c32.CopyTo(_pixels);
        }
        else if (!c.IsEmpty)
        {
            for (var i = 0; i < _pixels.Length; i++)
                _pixels[i] = c[i];
        }
        else
        {
            _pixels.AsSpan().Fill(new Color32(255, 255, 255, 255));
        }
        fixed (Color32* p = _pixels)
        {
            if (_texture.Id == 0)
            {
                // Row 0 is the first row of vertices (GL's bottom row): the rows of increasing z.
                var id = Rlgl.LoadTexture(p, Grid.VerticesX, Grid.VerticesZ, PixelFormat.UncompressedR8G8B8A8, 1);
                _texture = new RlTexture2D { Id = id, Width = Grid.VerticesX, Height = Grid.VerticesZ, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
            }
            else
            {
                Raylib.UpdateTexture(_texture, p);
            }
        }
        // The look weights are the mesh's colours: counted as their upload.
        GpuResources.Stats.StreamUploads[(int)MeshStream.Colors]++;
        GpuResources.Stats.WeightMapUploads++;
    }

    /// <summary>Frees the texture and the coarse grid's buffers.</summary>
    public void Release()
    {
        if (_texture.Id != 0)
            Raylib.UnloadTexture(_texture);
        _texture = default;
        _gpu.Release();
        EngineObject.DestroyImmediate(_coarse);
    }
}
