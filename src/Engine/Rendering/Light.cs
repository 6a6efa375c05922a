using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A directional light shining along the object's forward (+z) axis. The renderer uses the first
/// running one (or <see cref="RenderSettings.sun"/> when set) plus <see cref="RenderSettings.ambientLight"/>.
/// </summary>
public sealed class Light : Component
{
    private RenderRegistry? _registry;

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    /// <summary>Multiplies <see cref="color"/>; 1 is full sunlight on a surface facing the light.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 direction => transform.forward;

    private protected override void OnEngineEnable()
    {
        _registry = RenderRegistry.For(gameObject.Runtime);
        _registry.Lights.Add(this);
    }

    private protected override void OnEngineDisable(bool objectStopped) => _registry?.Lights.Remove(this);

    private protected override void OnEngineDestroy() => _registry?.Lights.Remove(this);
}
