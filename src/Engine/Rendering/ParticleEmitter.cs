using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Emits particles from the object's position into a cone around its forward (+z) axis, moves them
/// under gravity and draws them as camera-facing quads. Simulated by the engine after each frame, in
/// scaled time, so paused games freeze their particles; headless runs simulate the same way.
/// </summary>
public sealed class ParticleEmitter : Component, ISwapListItem
{
    private Particle[] _particles = new Particle[32];
    private int _count;
    private float _emitDebt;
    private float _time;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private Random _random = new(0);
    private int _randomSeed;
    private RenderRegistry? _registry;
    private Bounds _bounds;
    private float _rate = 10f;
    private float _lifetime = 2f;
    private int _maxParticles = 1000;

    int ISwapListItem.SwapIndex { get; set; } = -1;

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    /// <summary>Starts playing when the component starts running.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Keeps emitting forever; otherwise emission stops after <see cref="duration"/> seconds.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Seconds of emission of a non-looping emitter.</summary>
    public float duration { get; set; } = 5f;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float rate
    {
        get => _rate;
        set
        {
            _rate = value;
            ReserveSteady();
        }
    }

    /// <summary>Seconds each particle lives.</summary>
    public float lifetime
    {
        get => _lifetime;
        set
        {
            _lifetime = value;
            ReserveSteady();
        }
    }

    /// <summary>Fraction (0..1) by which each particle's lifetime, speed and size may fall short of the set value.</summary>
    public float randomness { get; set; } = 0.3f;

    /// <summary>Start speed in metres per second.</summary>
    public float speed { get; set; } = 2f;

    /// <summary>Quad side at emission, metres.</summary>
    public float size { get; set; } = 0.2f;

    /// <summary>Quad side at death as a multiple of the start size.</summary>
    public float endSizeScale { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    /// <summary>Colour reached at death (by default the start colour fading out).</summary>
    public Color? endColor { get; set; }

    /// <summary>Multiple of standard gravity (9.81 m/s² down) pulling the particles.</summary>
    public float gravity { get; set; }

    /// <summary>Half-angle of the emission cone around forward, degrees (0 = a straight jet, 180 = all around).</summary>
    public float spreadAngle { get; set; } = 25f;

    /// <summary>Radius of the disc (across forward) particles start from, metres.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Particles alive at most; emission pauses while full.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            ReserveSteady();
        }
    }

    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Seed of the emitter's own random numbers (runs repeat exactly).</summary>
    public int randomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            _random = new Random(value);
        }
    }

    /// <summary>Material of the quads (<see cref="ShaderKind.Particles"/>); null uses a soft round dot.</summary>
    public Material? sharedMaterial { get; set; }

    internal Material DrawMaterial => sharedMaterial is { IsAlive: true } m ? m : DefaultMaterial;

    // ---- state ----

    /// <summary>Playing: emitting, or letting emitted particles live out their lives.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _paused;

    public bool isEmitting => _playing && _emitting && !_paused;

    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float time => _time;

    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting)
            return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _paused = false;
        if (clear)
            Clear();
        if (_count == 0)
            _playing = false;
    }

    public void Pause()
    {
        if (_playing)
            _paused = true;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (also when not playing).</summary>
    public void Emit(int count)
    {
        var t = transform;
        for (var i = 0; i < count; i++)
            Spawn(t);
        if (_count > 0)
            _playing = true;
    }

    /// <summary>The live particles (positions in <see cref="simulationSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Box around the live particles in world space (with room for their size).</summary>
    internal Bounds WorldBounds => _bounds;

    internal Color ColorAt(float normalizedAge)
    {
        var end = endColor ?? startColor with { a = 0f };
        return Color.Lerp(startColor, end, normalizedAge);
    }

    internal float SizeAt(in Particle p) => p.startSize * (1f + (endSizeScale - 1f) * p.NormalizedAge);

    // ---- simulation ----

    internal void Simulate(float dt)
    {
        if (_paused || dt <= 0f || !float.IsFinite(dt))
            return;
        var t = transform;
        _time += dt;
        if (_playing && _emitting)
        {
            if (!loop && _time >= duration)
                _emitting = false;
            else
            {
                _emitDebt += MathF.Max(0f, rate) * dt;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                for (var i = 0; i < n; i++)
                    Spawn(t);
            }
        }
        var g = new Vector3(0f, -9.81f * gravity, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local)
            g = Vector3.Transform(g, Quaternion.Inverse(t.rotation));
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        var maxSize = 0f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            lo = Vector3.Min(lo, p.position);
            hi = Vector3.Max(hi, p.position);
            maxSize = MathF.Max(maxSize, SizeAt(p));
        }
        if (_count == 0)
        {
            _bounds = new Bounds(t.position, Vector3.Zero);
            if (!_emitting)
                _playing = false;
            return;
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        b.Expand(maxSize);
        _bounds = simulationSpace == ParticleSimulationSpace.Local ? b.Transformed(t.localToWorldMatrix) : b;
    }

    private void Spawn(Transform t)
    {
        if (_count >= Math.Max(0, maxParticles))
            return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_particles.Length * 2, maxParticles));
        var r = Math.Clamp(randomness, 0f, 1f);
        // A direction inside the cone: uniform over the spherical cap of the half-angle.
        var half = Math.Clamp(spreadAngle, 0f, 180f) * (MathF.PI / 180f);
        var cosTheta = 1f - _random.NextSingle() * (1f - MathF.Cos(half));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        var phi = _random.NextSingle() * MathF.Tau;
        var localDir = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
        var disc = shapeRadius > 0f ? MathF.Sqrt(_random.NextSingle()) * shapeRadius : 0f;
        var discAngle = _random.NextSingle() * MathF.Tau;
        var localPos = new Vector3(MathF.Cos(discAngle) * disc, MathF.Sin(discAngle) * disc, 0f);
        var particle = new Particle
        {
            lifetime = lifetime * (1f - r * _random.NextSingle()),
            startSize = size * (1f - r * 0.5f * _random.NextSingle()),
        };
        var v = speed * (1f - r * 0.5f * _random.NextSingle());
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            particle.position = t.TransformPoint(localPos);
            particle.velocity = Vector3.Transform(localDir, t.rotation) * v;
        }
        else
        {
            particle.position = localPos;
            particle.velocity = localDir * v;
        }
        _particles[_count++] = particle;
    }

    /// <summary>
    /// Makes room, when the emitter is set up, for as many particles as its rate and lifetime keep alive at once
    /// (and a frame's emission more), so playing it, also for the first time in play, grows nothing.
    /// </summary>
    private void ReserveSteady()
    {
        var steady = float.IsFinite(_rate * _lifetime) ? MathF.Ceiling(MathF.Max(0f, _rate) * (MathF.Max(0f, _lifetime) + 0.1f)) + 2f : float.MaxValue;
        var wanted = (int)MathF.Min(steady, Math.Max(0, _maxParticles));
        if (wanted > _particles.Length)
            Array.Resize(ref _particles, wanted);
    }

    // ---- lifecycle ----

    private protected override void OnEngineEnable()
    {
        _registry = RenderRegistry.For(gameObject.Runtime);
        _registry.Emitters.Add(this);
        if (playOnAwake)
            Play();
    }

    private protected override void OnEngineDisable(bool objectStopped)
    {
        _registry?.Emitters.Remove(this);
        Stop(clear: true);
    }

    private protected override void OnEngineDestroy() => _registry?.Emitters.Remove(this);

    // ---- the default look ----

    private static Material? _default;

    /// <summary>Soft white round dots, alpha blended.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (_default is { IsAlive: true })
                return _default;
            const int n = 32;
            var tex = new Texture2D(n, n) { name = "ParticleDot", wrapMode = TextureWrapMode.Clamp };
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    var dx = (x + 0.5f) / n * 2f - 1f;
                    var dy = (y + 0.5f) / n * 2f - 1f;
                    var fall = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, fall * fall * (3f - 2f * fall)));
                }
            }
            tex.Apply();
            _default = new Material(ShaderKind.Particles) { name = "Particle", mainTexture = tex };
            return _default;
        }
    }
}
