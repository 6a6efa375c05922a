using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The plant models and leftover straw of the three crops, as templates sized to a tile. A plant model is
/// a root at a sprout's vertical scale (0.1) with tintable sprite children: six upright rows of stalks
/// and a canopy on top. The tile grows the root's vertical scale to about 6.1, where the crop stands at
/// its real height (wheat 1 m, rice 0.85 m, corn 2.2 m).
/// </summary>
public static class CropTemplates
{
    /// <summary>Vertical scale of a freshly planted model.</summary>
    public const float SproutScale = 0.1f;

    /// <summary>Tint of a growing crop; ripening moves it towards yellow.</summary>
    public static readonly Color GreenTint = new(0.5f, 0.78f, 0.32f);

    private static readonly Dictionary<(MainTile.PlantsName, float, bool), Prefab> Cache = new();
    private static Material? s_straw;
    private static Mesh? s_windrow;

    /// <summary>Standing height of the crop at full growth, in metres.</summary>
    public static float HeightOf(MainTile.PlantsName crop) => crop switch
    {
        MainTile.PlantsName.Rice => 0.85f,
        MainTile.PlantsName.Corn => 2.2f,
        _ => 1f,
    };

    /// <summary>Plant models for a tile of <paramref name="tileSize"/> metres, indexed by PlantIndex (wheat, rice, corn).</summary>
    public static Prefab[] PlantTemplates(float tileSize) =>
        new[] { Plant(MainTile.PlantsName.Wheat, tileSize), Plant(MainTile.PlantsName.Rice, tileSize), Plant(MainTile.PlantsName.Corn, tileSize) };

    /// <summary>Leftover straw for a tile of <paramref name="tileSize"/> metres, indexed by PlantIndex.</summary>
    public static Prefab[] StrawTemplates(float tileSize) =>
        new[] { Straw(MainTile.PlantsName.Wheat, tileSize), Straw(MainTile.PlantsName.Rice, tileSize), Straw(MainTile.PlantsName.Corn, tileSize) };

    public static Prefab Plant(MainTile.PlantsName crop, float tileSize) =>
        Cached(crop, tileSize, false, () => new Prefab(crop.ToString(), root => BuildPlant(root, crop, tileSize)));

    public static Prefab Straw(MainTile.PlantsName crop, float tileSize) =>
        Cached(crop, tileSize, true, () => new Prefab(crop + " Straw", root => BuildStraw(root, crop, tileSize)));

    private static Prefab Cached(MainTile.PlantsName crop, float tileSize, bool straw, Func<Prefab> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((crop, tileSize, straw), out var prefab))
                Cache[(crop, tileSize, straw)] = prefab = make();
            return prefab;
        }
    }

    private static void BuildPlant(GameObject root, MainTile.PlantsName crop, float tileSize)
    {
        root.transform.localScale = new Vector3(1f, SproutScale, 1f);
        // Child heights are chosen so that at the full vertical scale the crop stands at its height.
        var h = HeightOf(crop) / MainTile.FullHeight;
        var side = CropTextures.Side(crop);
        var sideSize = CropTextures.PictureSize(side);
        var stripScale = new Vector3(tileSize / sideSize.X, h / sideSize.Y, 1f);
        // Three rows each way, a third of the tile apart: dense enough to hide the soil at a glance.
        var across = Rotation.Euler(0f, 90f, 0f);
        for (var i = -1; i <= 1; i++)
        {
            var offset = i * tileSize / 3f;
            AddSprite(root, "Row X" + (i + 1), side, new Vector3(0f, 0f, offset), Quaternion.Identity, stripScale);
            AddSprite(root, "Row Z" + (i + 1), side, new Vector3(offset, 0f, 0f), across, stripScale);
        }
        // The canopy lies flat at the top of the stalks; the root's vertical scale lifts it without thickening it.
        var top = CropTextures.Top(crop);
        var topSize = CropTextures.PictureSize(top);
        AddSprite(root, "Canopy", top, new Vector3(0f, h * 0.86f, 0f), Rotation.Euler(90f, 0f, 0f),
            new Vector3(tileSize / topSize.X, tileSize / topSize.Y, 1f)).sharedMaterial = CanopyMaterial;
    }

    private static void BuildStraw(GameObject root, MainTile.PlantsName crop, float tileSize)
    {
        var stubble = CropTextures.Stubble(crop);
        var scale = new Vector3(tileSize / CropTextures.PictureSize(stubble).X, 1f, 1f);
        var offset = tileSize * 0.25f;
        var straw = new Color(0.86f, 0.76f, 0.46f);
        AddSprite(root, "Stubble N", stubble, new Vector3(0f, 0f, offset), Quaternion.Identity, scale, straw);
        AddSprite(root, "Stubble S", stubble, new Vector3(0f, 0f, -offset), Quaternion.Identity, scale, straw);
        // A low windrow of cut straw along the tile, as a harvester leaves behind it.
        var windrow = new GameObject("Windrow");
        windrow.transform.SetParent(root.transform, false);
        windrow.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        var width = crop == MainTile.PlantsName.Corn ? 0.9f : 0.6f;
        windrow.transform.localScale = new Vector3(width, crop == MainTile.PlantsName.Corn ? 0.12f : 0.2f, tileSize);
        windrow.AddComponent<MeshFilter>().sharedMesh = Windrow;
        windrow.AddComponent<MeshRenderer>().sharedMaterial = StrawMaterial;
    }

    private static SpriteRenderer AddSprite(GameObject root, string name, Sprite sprite, Vector3 position, Quaternion rotation, Vector3 scale,
        Color? tint = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.sharedMaterial = RowMaterial;
        r.sprite = sprite;
        r.color = tint ?? GreenTint;
        return r;
    }

    /// <summary>
    /// The sprites' own look, drawn just before the row strips: the canopies cover most of a field seen from
    /// the cab, so the strips under them fail the depth test instead of being shaded and then overdrawn.
    /// </summary>
    private static Material CanopyMaterial => s_canopy is { IsAlive: true }
        ? s_canopy
        : s_canopy = new Material(Material.DefaultSprite) { name = "Crop canopy", renderQueue = Material.DefaultSprite.renderQueue - 1 };

    private static Material? s_canopy;

    /// <summary>The stalk rows' look: the sprites' own, kept apart so that wind on the crops moves nothing else.</summary>
    private static Material RowMaterial => s_rows is { IsAlive: true }
        ? s_rows
        : s_rows = new Material(Material.DefaultSprite) { name = "Crop rows" };

    private static Material? s_rows;

    /// <summary>The shared materials of the standing crops (rows and canopies), which the wind sways.</summary>
    public static Material[] StandingCropMaterials() => new[] { RowMaterial, CanopyMaterial };

    private static Mesh Windrow => s_windrow is { IsAlive: true } ? s_windrow : s_windrow = Primitives.CreateBox(1f, 1f, 1f);

    private static Material StrawMaterial => s_straw is { IsAlive: true }
        ? s_straw
        : s_straw = new Material(ShaderKind.Lit, new Color(0.8f, 0.68f, 0.38f)) { name = "Straw" };
}
