using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Lays out fields from <see cref="FieldLayout"/> data. Each field becomes:
/// <code>
/// &lt;Name&gt;                   root at the layout position, unrotated
///   FieldArea              CreateField, tag "FieldTag", layer 2, trigger over the whole field;
///                          scaled (width / 10, 1, depth / 10) so its transform reads as the field's 10 × 10 area
///   Tiles / Tile r,c       MainTile, tag "FieldPatch", layer 2, trigger box per tile
///   Ground / Fields        painted surfaces (vo_Surface, ground material, solid collider), at most 20 m a side
/// </code>
/// </summary>
public static class FieldBuilder
{
    /// <summary>Layer of tiles and field volumes: ray casts pass through them to the ground.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Largest side of one ground surface, in metres; a painter stroke re-colours one surface.</summary>
    public const float MaxSurfaceSize = 20f;

    /// <summary>Vertex spacing of the ground surfaces, in metres.</summary>
    public const float GroundCell = 0.5f;

    /// <summary>Height of a tile's trigger above the ground, in metres.</summary>
    public const float TileTriggerHeight = 1.5f;

    /// <summary>Height of the whole-field trigger, in metres.</summary>
    public const float FieldTriggerHeight = 3f;

    private static Material? s_ground;

    /// <summary>
    /// The material of field ground (ShaderKind.Ground): stubble where the vertex colour is zero, then
    /// red ploughed, green seeded, blue sprayed and alpha grass, each a soil texture of its own.
    /// </summary>
    public static Material GroundMaterial
    {
        get
        {
            if (s_ground is { IsAlive: true })
                return s_ground;
            var m = new Material(ShaderKind.Ground, Color.white) { name = "Field Ground", mainTexture = SoilTextures.Stubble };
            GroundLook.Set(m, 1, SoilTextures.Ploughed, Color.white);
            GroundLook.Set(m, 2, SoilTextures.Seeded, Color.white);
            GroundLook.Set(m, 3, SoilTextures.Sprayed, Color.white);
            GroundLook.Set(m, 4, SoilTextures.Grass, Color.white);
            return s_ground = m;
        }
    }

    /// <summary>
    /// Builds every layout under <paramref name="parent"/> plus a "FieldsManager" object whose fields and
    /// grounds follow the layouts' order; each tile's ParentID is its layout's position.
    /// </summary>
    public static FieldsManager BuildAll(Transform? parent, IReadOnlyList<FieldLayout> layouts)
    {
        var managerObject = new GameObject("FieldsManager");
        if (parent is not null)
            managerObject.transform.SetParent(parent, false);
        var fields = new GameObject[layouts.Count];
        var grounds = new GameObject[layouts.Count];
        // Set the lists before the manager wakes so its counters get one entry per field.
        var manager = managerObject.AddComponent<FieldsManager>(m =>
        {
            m.ActiveFields = fields;
            m.ActiveFieldsPlanes = grounds;
        });
        for (var i = 0; i < layouts.Count; i++)
        {
            var built = Build(parent, layouts[i], i, manager);
            fields[i] = built.Field.gameObject;
            grounds[i] = built.Ground;
        }
        return manager;
    }

    /// <summary>Builds one field under <paramref name="parent"/>; its tiles report as field <paramref name="parentId"/> to <paramref name="manager"/>.</summary>
    public static BuiltField Build(Transform? parent, FieldLayout layout, int parentId = 0, FieldsManager? manager = null)
    {
        var rows = Math.Max(1, layout.Rows);
        var columns = Math.Max(1, layout.Columns);
        var size = layout.TileSize > 0f ? layout.TileSize : 4f;
        var width = columns * size;
        var depth = rows * size;

        var root = new GameObject(layout.Name);
        if (parent is not null)
            root.transform.SetParent(parent, false);
        root.transform.position = layout.Position;

        var field = BuildArea(root, width, depth, rows, columns);
        var tiles = BuildTiles(root, layout, field, rows, columns, size, parentId, manager);
        var (ground, surfaces) = BuildGround(root, layout, width, depth);

        if (layout.StandingGreen is { } height)
        {
            foreach (var tile in tiles)
                tile.StandGreen(height);
        }
        else if (layout.StartRipe)
        {
            foreach (var tile in tiles)
            {
                tile.FullGrowed();
                tile.FullRipped();
            }
        }
        return new BuiltField(root, field, ground, tiles, surfaces);
    }

    private static CreateField BuildArea(GameObject root, float width, float depth, int rows, int columns)
    {
        var area = new GameObject("FieldArea") { tag = "FieldTag", layer = IgnoreRaycastLayer };
        area.transform.SetParent(root.transform, false);
        area.transform.localScale = new Vector3(width / 10f, 1f, depth / 10f);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(10f, FieldTriggerHeight, 10f);
        box.center = new Vector3(0f, FieldTriggerHeight * 0.5f, 0f);
        var field = area.AddComponent<CreateField>();
        field.row = rows;
        field.column = columns;
        return field;
    }

    private static List<MainTile> BuildTiles(GameObject root, FieldLayout layout, CreateField field, int rows, int columns, float size,
        int parentId, FieldsManager? manager)
    {
        var container = new GameObject("Tiles");
        container.transform.SetParent(root.transform, false);
        var plants = CropTemplates.PlantTemplates(size);
        var straw = CropTemplates.StrawTemplates(size);
        var plantIndex = Math.Clamp((int)layout.Crop - 1, 0, 2);
        field.mainTile = new Prefab("Tile", go => MakeTile(go, size, plants, straw, plantIndex, layout.GrowthTime));
        var tiles = new List<MainTile>(rows * columns);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var go = EngineObject.Instantiate(field.mainTile, container.transform);
                go.name = $"Tile {r},{c}";
                go.transform.localPosition = new Vector3((c + 0.5f) * size - columns * size * 0.5f, 0f, (r + 0.5f) * size - rows * size * 0.5f);
                var tile = go.GetComponent<MainTile>()!;
                tile.Tile_ID = $"{layout.Name}/{r}/{c}";
                tile.ParentID = parentId;
                tile.Manager = manager;
                field.allTiles.Add(go);
                tiles.Add(tile);
            }
        }
        return tiles;
    }

    private static void MakeTile(GameObject go, float size, Prefab[] plants, Prefab[] straw, int plantIndex, float growthTime)
    {
        go.tag = "FieldPatch";
        go.layer = IgnoreRaycastLayer;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, TileTriggerHeight, size);
        box.center = new Vector3(0f, TileTriggerHeight * 0.5f, 0f);
        var tile = go.AddComponent<MainTile>();
        tile.PlantsType = plants;
        tile.thrashObjects = straw;
        tile.PlantIndex = plantIndex;
        tile.ProductNames = MainTile.ProductOf(plantIndex);
        tile.GrowthTim = growthTime;
    }

    private static (GameObject Ground, List<vo_Surface> Surfaces) BuildGround(GameObject root, FieldLayout layout, float width, float depth)
    {
        var ground = new GameObject("Ground");
        ground.transform.SetParent(root.transform, false);
        var nx = Math.Max(1, (int)MathF.Ceiling(width / MaxSurfaceSize - 1e-4f));
        var nz = Math.Max(1, (int)MathF.Ceiling(depth / MaxSurfaceSize - 1e-4f));
        var w = width / nx;
        var d = depth / nz;
        var surfaces = new List<vo_Surface>(nx * nz);
        for (var iz = 0; iz < nz; iz++)
        {
            for (var ix = 0; ix < nx; ix++)
            {
                var centre = new Vector3((ix + 0.5f) * w - width * 0.5f, 0f, (iz + 0.5f) * d - depth * 0.5f);
                // Skid marks are drawn only on objects named "Fields".
                var go = new GameObject("Fields");
                go.transform.SetParent(ground.transform, false);
                go.transform.localPosition = centre;
                go.AddComponent<MeshFilter>().sharedMesh = SurfaceMesh(w, d, centre);
                go.AddComponent<MeshRenderer>().sharedMaterial = GroundMaterial;
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(w, 0.2f, d);
                box.center = new Vector3(0f, -0.1f, 0f);
                var surface = go.AddComponent<vo_Surface>();
                surface.Tile_ID = $"{layout.Name}/{ix}/{iz}";
                surface.ChangeWholeColor(layout.GroundLook);
                surfaces.Add(surface);
            }
        }
        return (ground, surfaces);
    }

    /// <summary>A flat grid of <paramref name="w"/> × <paramref name="d"/> metres whose uvs repeat the soil every 4 m across the whole field.</summary>
    private static Mesh SurfaceMesh(float w, float d, Vector3 centre)
    {
        var cellsX = Math.Max(1, (int)MathF.Round(w / GroundCell));
        var cellsZ = Math.Max(1, (int)MathF.Round(d / GroundCell));
        var mesh = Primitives.CreatePlane(w, d, cellsX, cellsZ);
        mesh.name = "Field Ground";
        var positions = mesh.vertices;
        var uv = new Vector2[positions.Length];
        for (var i = 0; i < positions.Length; i++)
            uv[i] = new Vector2(positions[i].X + centre.X, positions[i].Z + centre.Z) / 4f;
        mesh.uv = uv;
        return mesh;
    }
}
