using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Dresses the map as snowy or as forest: the sky, the road and road-side materials (shared, so every
/// object using them changes), snow lying on the scenery, the haze, the falling snow and the scenery that
/// belongs to one look only. The choice is applied when it changes (the first frame included), never
/// again while it stays the same, so changing <see cref="EnvirementName"/> while playing switches at once
/// and costs nothing otherwise.
/// </summary>
public sealed class vo_EnvirementManager : Behaviour
{
    public enum vo_EName
    {
        Snow = 0,
        Forest = 1,
    }

    /// <summary>Haze and ambient light of one look.</summary>
    [Serializable]
    public sealed class Atmosphere
    {
        public Color ambient = new(0.47f, 0.5f, 0.54f);
        public Color fogColor = new(0.76f, 0.85f, 0.94f);

        /// <summary>Linear haze from this distance to <see cref="fogEnd"/>, m.</summary>
        public float fogStart = 150f;

        public float fogEnd = 720f;
    }

    public vo_EName EnvirementName;
    public Material? SnowSkyBox;
    public Material? ForestSkyBox;
    public Material? RoadSides;
    public Material? Road;
    public Texture? SnowTexture;
    public Texture? SnowRoadTexture;
    public Texture? ForestRoadTexture;
    public Texture? ForestSideTexture;
    public GameObject? SnowEnvirementEelemets;
    public GameObject? SnowFall;
    public GameObject? ForestEnvirementElements;

    /// <summary>The road's colour in each look (textured roads want a grey; vertex-coloured ones white).</summary>
    public Color SnowRoadColor = new(0.55f, 0.55f, 0.55f, 1f);

    public Color ForestRoadColor = new(0.4f, 0.4f, 0.4f, 1f);

    /// <summary>Shared materials that snow settles on in the snow look (<see cref="SurfaceEffects.SnowProperty"/>).</summary>
    public Material?[] SnowCovered = Array.Empty<Material?>();

    /// <summary>How much of each level surface of <see cref="SnowCovered"/> the snow covers (same order; missing: 1).</summary>
    public float[] SnowDepth = Array.Empty<float>();

    public Color SnowColor = new(0.93f, 0.95f, 0.98f);

    /// <summary>Haze and ambient light per look; null leaves the scene's own.</summary>
    public Atmosphere? SnowAir;

    public Atmosphere? ForestAir;

    private int _applied = -1;
    private int _applications;

    /// <summary>How many times a look has been applied (once per change of the choice).</summary>
    public int Applications => _applications;

    protected override void Update()
    {
        var choice = (int)EnvirementName;
        if (choice == _applied)
            return;
        _applied = choice;
        _applications++;
        if (EnvirementName == vo_EName.Snow)
            ApplySnow();
        else
            ApplyForest();
    }

    protected override void OnDisable() => Debug.Log("script was removed");

    private void ApplySnow()
    {
        SetActive(SnowFall, true);
        if (Road is { IsAlive: true } road)
        {
            road.mainTexture = SnowRoadTexture;
            road.color = SnowRoadColor;
        }
        if (RoadSides is { IsAlive: true } sides)
            sides.mainTexture = SnowTexture;
        SetActive(SnowEnvirementEelemets, true);
        SetActive(ForestEnvirementElements, false);
        RenderSettings.skybox = SnowSkyBox;
        Cover(true);
        Air(SnowAir);
    }

    private void ApplyForest()
    {
        if (Road is { IsAlive: true } road)
        {
            road.mainTexture = ForestRoadTexture;
            road.color = ForestRoadColor;
        }
        if (RoadSides is { IsAlive: true } sides)
            sides.mainTexture = ForestSideTexture;
        SetActive(ForestEnvirementElements, true);
        SetActive(SnowFall, false);
        SetActive(SnowEnvirementEelemets, false);
        RenderSettings.skybox = ForestSkyBox;
        Cover(false);
        Air(ForestAir);
    }

    private void Cover(bool snow)
    {
        for (var i = 0; i < SnowCovered.Length; i++)
        {
            if (SnowCovered[i] is not { IsAlive: true } m)
                continue;
            var depth = i < SnowDepth.Length ? SnowDepth[i] : 1f;
            m.SetVector(SurfaceEffects.SnowProperty, snow ? new Vector4(SnowColor.r, SnowColor.g, SnowColor.b, depth) : Vector4.Zero);
        }
    }

    private static void Air(Atmosphere? air)
    {
        if (air is null)
            return;
        RenderSettings.ambientLight = air.ambient;
        RenderSettings.fogColor = air.fogColor;
        RenderSettings.fogStartDistance = air.fogStart;
        RenderSettings.fogEndDistance = air.fogEnd;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is { IsAlive: true } && go.activeSelf != on)
            go.SetActive(on);
    }
}
