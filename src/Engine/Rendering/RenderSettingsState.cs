namespace Furrow.Engine;

/// <summary>The lighting, fog and sky settings of one scene (see <see cref="RenderSettings"/>).</summary>
internal sealed class RenderSettingsState
{
    public Color AmbientLight = new(0.42f, 0.44f, 0.5f);
    public bool Fog;
    public Color FogColor = new(0.72f, 0.8f, 0.88f);
    public FogMode FogMode = FogMode.Linear;
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public float FogDensity = 0.01f;
    public Material? Skybox;
    public Color SkyTopColor = new(0.25f, 0.47f, 0.82f);
    public Color SkyHorizonColor = new(0.72f, 0.82f, 0.92f);
    public Color SkyBottomColor = new(0.46f, 0.48f, 0.5f);
    public Light? Sun;

    /// <summary>The settings of a scene, made with defaults on first use.</summary>
    public static RenderSettingsState For(Scene scene)
    {
        if (!scene.Systems.TryGetValue(typeof(RenderSettingsState), out var state))
        {
            state = new RenderSettingsState();
            scene.Systems[typeof(RenderSettingsState)] = state;
        }
        return (RenderSettingsState)state;
    }
}
