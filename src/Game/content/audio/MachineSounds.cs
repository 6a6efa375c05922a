using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Adds a machine's engine hum (pitch and level follow its speed) and, for harvesters, the work noise.</summary>
public static class MachineSounds
{
    public static void Add(GameObject root, Func<bool>? workingFlag)
    {
        var engine = GameAudio.Source(root, "EngineHum", SynthSounds.EngineHum, GameAudio.SoundGroup, loop: true, playOnAwake: true);
        var work = workingFlag is null ? null : GameAudio.Source(root, "WorkNoise", SynthSounds.WorkNoise, GameAudio.SoundGroup, loop: true);
        root.AddComponent<EngineSound>(e =>
        {
            e.engine = engine;
            e.work = work;
            e.isWorking = workingFlag;
        });
    }
}

/// <summary>Drives the engine hum from the machine's speed and starts the work noise while it works.</summary>
public class EngineSound : Behaviour
{
    public AudioSource? engine;
    public AudioSource? work;
    public Func<bool>? isWorking;

    /// <summary>Speed (m/s) at which the hum reaches its highest pitch.</summary>
    public float fullSpeed = 10f;

    private IVehicleInput? _vehicle;

    protected override void Start()
    {
        _vehicle = GetComponent<IVehicleInput>();
        if (engine is not null && !engine.isPlaying)
            engine.Play();
    }

    protected override void Update()
    {
        if (engine is not null && _vehicle is not null)
        {
            var load = Mathf.Clamp01(MathF.Abs(_vehicle.speed) / fullSpeed);
            var throttle = MathF.Abs(_vehicle.throttleInput);
            engine.pitch = 0.75f + 0.6f * load + 0.1f * throttle;
            engine.volume = 0.35f + 0.35f * MathF.Max(load, throttle);
        }
        if (work is not null && isWorking is not null)
        {
            var on = isWorking();
            if (on && !work.isPlaying)
                work.Play();
            else if (!on && work.isPlaying)
                work.Stop();
        }
    }
}
