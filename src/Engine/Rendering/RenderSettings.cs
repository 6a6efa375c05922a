namespace Furrow.Engine;

/// <summary>
/// Ambient light, fog and sky of the scene being built (inside a scene builder) or else of the active
/// scene. Each scene starts with the defaults, so a scene without fog never inherits another's.
/// </summary>
public static class RenderSettings
{
    private static readonly RenderSettingsState Detached = new();

    private static RenderSettingsState S =>
        Runtime.Current is { } rt ? RenderSettingsState.For(rt.Scenes.SceneForNewObjects) : Detached;

    /// <summary>Light reaching every surface from all around (multiplies the surface colour).</summary>
    public static Color ambientLight
    {
        get => S.AmbientLight;
        set => S.AmbientLight = value;
    }

    public static bool fog
    {
        get => S.Fog;
        set => S.Fog = value;
    }

    public static Color fogColor
    {
        get => S.FogColor;
        set => S.FogColor = value;
    }

    public static FogMode fogMode
    {
        get => S.FogMode;
        set => S.FogMode = value;
    }

    /// <summary>Distance from the camera (metres) where linear fog begins.</summary>
    public static float fogStartDistance
    {
        get => S.FogStartDistance;
        set => S.FogStartDistance = value;
    }

    /// <summary>Distance from the camera (metres) where linear fog hides everything.</summary>
    public static float fogEndDistance
    {
        get => S.FogEndDistance;
        set => S.FogEndDistance = value;
    }

    /// <summary>Density per metre of the exponential fog modes.</summary>
    public static float fogDensity
    {
        get => S.FogDensity;
        set => S.FogDensity = value;
    }

    /// <summary>A sky material (<see cref="ShaderKind.Skybox"/>); null draws the gradient colours below.</summary>
    public static Material? skybox
    {
        get => S.Skybox;
        set => S.Skybox = value;
    }

    /// <summary>Sky colour straight up.</summary>
    public static Color skyTopColor
    {
        get => S.SkyTopColor;
        set => S.SkyTopColor = value;
    }

    /// <summary>Sky colour at the horizon.</summary>
    public static Color skyHorizonColor
    {
        get => S.SkyHorizonColor;
        set => S.SkyHorizonColor = value;
    }

    /// <summary>Sky colour straight down (seen below the horizon where no ground is).</summary>
    public static Color skyBottomColor
    {
        get => S.SkyBottomColor;
        set => S.SkyBottomColor = value;
    }

    /// <summary>The light used as the sun; null uses the first running directional light.</summary>
    public static Light? sun
    {
        get => S.Sun;
        set => S.Sun = value;
    }
}
