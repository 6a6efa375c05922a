using System.Runtime.InteropServices;

namespace Furrow.Engine.Backend;

/// <summary>
/// What a backend draws in one frame of a runtime: the running cameras, renderers, lights and particle
/// emitters (components enter these lists when they start running and leave when they stop, so a
/// backend never searches the scene), and the active scene's light, fog and sky. A view, not a copy:
/// it costs nothing to take every frame; read it during the frame's drawing and do not keep the spans.
/// </summary>
public readonly struct RenderFrame
{
    private readonly RenderRegistry _registry;
    private readonly RenderSettingsState _look;
    private readonly double _time;

    private RenderFrame(RenderRegistry registry, RenderSettingsState look, double time)
    {
        _registry = registry;
        _look = look;
        _time = time;
    }

    public static RenderFrame Of(Runtime runtime) =>
        new(RenderRegistry.For(runtime), RenderSettingsState.For(runtime.Scenes.ActiveScene), runtime.TimeState.Time);

    /// <summary>Scaled game time of this frame, seconds (what <see cref="SurfaceEffects"/> sway by; stands still in a pause).</summary>
    public double Time => _time;

    /// <summary>Running cameras, in the order they started running (see <see cref="RenderAccess"/>'s Sequence).</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_registry.Cameras);

    /// <summary>Increases whenever a camera joins or leaves.</summary>
    public int CameraVersion => _registry.CameraVersion;

    /// <summary>Running mesh and sprite renderers, in no particular order.</summary>
    public ReadOnlySpan<Renderer> Renderers => _registry.Renderers.AsSpan();

    /// <summary>Running particle emitters, in no particular order.</summary>
    public ReadOnlySpan<ParticleEmitter> Emitters => _registry.Emitters.AsSpan();

    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_registry.Lights);

    /// <summary>The first running directional light, or null.</summary>
    public Light? MainLight => _registry.MainLight;

    /// <summary>The active scene's ambient light, fog and sky.</summary>
    public SceneLook Look => new(_look);
}
