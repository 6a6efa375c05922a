namespace Furrow.Engine.Backend;

/// <summary>The ambient light, fog and sky of a scene as a backend reads them (set through <see cref="RenderSettings"/>).</summary>
public readonly struct SceneLook
{
    private readonly RenderSettingsState _state;

    internal SceneLook(RenderSettingsState state) => _state = state;

    public Color AmbientLight => _state.AmbientLight;
    public bool Fog => _state.Fog;
    public Color FogColor => _state.FogColor;
    public FogMode FogMode => _state.FogMode;

    /// <summary>Where linear fog starts and ends, metres from the camera.</summary>
    public float FogStartDistance => _state.FogStartDistance;

    public float FogEndDistance => _state.FogEndDistance;

    /// <summary>Density of exponential fog, per metre.</summary>
    public float FogDensity => _state.FogDensity;

    /// <summary>The sky material ("_TopColor", "_HorizonColor", "_BottomColor"), or null for the colours below.</summary>
    public Material? Skybox => _state.Skybox;

    public Color SkyTopColor => _state.SkyTopColor;
    public Color SkyHorizonColor => _state.SkyHorizonColor;
    public Color SkyBottomColor => _state.SkyBottomColor;

    /// <summary>The light set as the sun, or null (then the first running directional light lights the scene).</summary>
    public Light? Sun => _state.Sun;
}
