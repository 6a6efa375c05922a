using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>
/// The running renderers, cameras, lights and particle emitters of one runtime. Components enter when
/// they start running and leave when they stop, so the renderer never searches the scene.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Runtime, RenderRegistry> Table = new();

    private readonly Runtime _runtime;
    private int _cameraSequence;

    private RenderRegistry(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameEnded += OnFrameEnded;
    }

    public static RenderRegistry For(Runtime runtime) => Table.GetValue(runtime, r => new RenderRegistry(r));

    /// <summary>The registry of the current runtime, or null when none runs.</summary>
    public static RenderRegistry? Current => Runtime.Current is { } rt ? For(rt) : null;

    public readonly SwapList<Renderer> Renderers = new();

    /// <summary>Cameras in the order they started running.</summary>
    public readonly List<Camera> Cameras = new();

    public readonly List<Light> Lights = new();

    public readonly SwapList<ParticleEmitter> Emitters = new();

    /// <summary>Increases whenever a camera joins or leaves.</summary>
    public int CameraVersion { get; private set; }

    public void AddCamera(Camera camera)
    {
        camera.Sequence = ++_cameraSequence;
        Cameras.Add(camera);
        CameraVersion++;
    }

    public void RemoveCamera(Camera camera)
    {
        if (Cameras.Remove(camera))
            CameraVersion++;
    }

    /// <summary>The first running directional light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var light in Lights)
            {
                if (light.type == LightType.Directional)
                    return light;
            }
            return null;
        }
    }

    private void OnFrameEnded()
    {
        if (Emitters.Count == 0)
            return;
        var dt = _runtime.TimeState.DeltaTime;
        // Simulating may stop an emitter (its object destroyed by a callback); walk a stable copy of the count.
        for (var i = Emitters.Count - 1; i >= 0; i--)
        {
            if (i < Emitters.Count)
                Emitters[i].Simulate(dt);
        }
    }
}
