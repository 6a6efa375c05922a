/*
 * Runs ParticleEmitter on a headless host with a fixed frame length, so particle counts and
 * positions follow from rate, lifetime and simulated seconds. Make builds an emitter on a new
 * object and passes the settings to AddComponent, so they are in place when the component starts.
 * Each test then advances time with RunFor or Step and reads the live particles. The host is
 * shared by the helpers of a test and disposed after it.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, RunFor(0.5f) is about 25 frames.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameLength = 0.02f };

    public void Dispose() => _host.Dispose();

    private static ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var go = new GameObject("emitter");
        return go.AddComponent(setup);
    }

    [Fact]
    public void EmitsAtItsRateAndLetsParticlesDieAfterTheirLifetime()
    {
        var e = Make(p =>
        {
            // 50 a second is one particle per frame, so 0.5 s gives about 25; the range allows one
            // either way for rounding.
            p.rate = 50f;
            p.lifetime = 1f;
            p.randomness = 0f;
        });
        Assert.True(e.isPlaying);
        _host.RunFor(0.5f);
        Assert.InRange(e.particleCount, 24, 26);
        _host.RunFor(2f);
        // Steady state: a second's worth of particles alive.
        Assert.InRange(e.particleCount, 48, 51);
        e.Stop();
        Assert.True(e.isPlaying, "stopping lets the live particles finish");
        Assert.False(e.isEmitting);
        // Longer than the 1 s lifetime, so even a particle born just before Stop has died.
        _host.RunFor(1.1f);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        Assert.True(e.isStopped);
    }

    [Fact]
    public void GravityPullsParticlesDownAndSpeedPushesThemAlongForward()
    {
        var e = Make(p =>
        {
            p.playOnAwake = false;
            p.speed = 5f;
            p.spreadAngle = 0f;
            p.randomness = 0f;
            p.gravity = 1f;
            p.lifetime = 10f;
        });
        e.transform.rotation = Rotation.Euler(0f, 90f, 0f); // forward = +x
        e.Emit(1);
        _host.RunFor(1f);
        var p = e.Particles[0];
        Assert.Equal(5f, p.position.X, 1);
        // Half of 9.8 times one second squared is a fall of about 4.9; the range leaves room for
        // the error of stepping frame by frame.
        Assert.InRange(p.position.Y, -5.5f, -4.5f);
        Assert.Equal(0f, p.position.Z, 3);
    }

    [Fact]
    public void APausedGameFreezesParticles()
    {
        var e = Make(p => p.rate = 100f);
        _host.RunFor(0.2f);
        var count = e.particleCount;
        var first = e.Particles[0].position;
        // The time scale is static, so it is put back to 1 at the end of the test.
        Time.timeScale = 0f;
        _host.RunFor(1f);
        Assert.Equal(count, e.particleCount);
        Assert.Equal(first, e.Particles[0].position);
        Time.timeScale = 1f;
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Vector3[] Run(int seed)
        {
            var e = Make(p =>
            {
                p.rate = 30f;
                p.spreadAngle = 60f;
                p.randomSeed = seed;
            });
            _host.RunFor(0.5f);
            // Copied out before the emitter is destroyed, and taken relative to it so that only
            // the random spread is compared.
            var positions = e.Particles.ToArray().Select(x => x.position - e.transform.position).ToArray();
            EngineObject.DestroyImmediate(e.gameObject);
            return positions;
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void DisablingClearsAndANonLoopingEmitterStopsAfterItsDuration()
    {
        var e = Make(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.lifetime = 0.2f;
            p.rate = 20f;
        });
        // Emission lasts 0.5 s: at 0.4 s it is still on, at 0.9 s it is off. By 1.2 s the last
        // particles, born by 0.5 s and living 0.2 s, are gone and playing ends.
        _host.RunFor(0.4f);
        Assert.True(e.isEmitting);
        _host.RunFor(0.5f);
        Assert.False(e.isEmitting);
        _host.RunFor(0.3f);
        Assert.False(e.isPlaying);
        // Play starts a finished emitter again, so there are live particles for the disabling
        // below to clear.
        e.Play();
        _host.RunFor(0.1f);
        Assert.True(e.particleCount > 0);
        e.enabled = false;
        Assert.Equal(0, e.particleCount);
    }

    /// <summary>
    /// An emitter set up while the scene is built and first played in play (a machine's dust as it starts work, the
    /// sprayer's mist, the snow) keeps its particles without growing anything: growing by doubling from a small
    /// array made garbage in the first seconds of every emitter's work.
    /// </summary>
    [Theory]
    [InlineData(60f, 1.6f, 300, true)]
    [InlineData(160f, 0.9f, 600, false)]
    [InlineData(90f, 14f, 1200, false)]
    public void PlayingAnEmitterSetUpBeforehandGrowsNothing(float rate, float lifetime, int max, bool playOnAwake)
    {
        ParticleEmitter SetUp() => Make(p =>
        {
            p.playOnAwake = playOnAwake;
            p.rate = rate;
            p.lifetime = lifetime;
            p.maxParticles = max;
        });
        // A first emitter runs the code once (the runtime compiles it), then the measured one is set up and played.
        var first = SetUp();
        first.Play();
        _host.RunFor(lifetime * 1.5f);
        EngineObject.Destroy(first.gameObject);
        var e = SetUp();
        // One frame completes the first emitter's destruction and the new one's start, keeping
        // both out of the measurement.
        _host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Play();
        _host.RunFor(lifetime * 1.5f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Half as long again as the lifetime reaches the steady count, capped by max: 60 x 1.6 =
        // 96 needs at least 57, while 90 x 14 = 1260 is capped at 1200 and needs 720. This proves
        // that the emitter really worked while allocating nothing.
        Assert.InRange(e.particleCount, (int)(Math.Min(rate * lifetime, max) * 0.6f), max);
        Assert.Equal(0, bytes);
    }
}
