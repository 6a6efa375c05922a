using System.Numerics;

namespace Furrow.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>.</summary>
public struct Particle
{
    /// <summary>Position: world space, or the emitter's space when it simulates locally (metres).</summary>
    public Vector3 position;

    /// <summary>Metres per second in the same space as <see cref="position"/>.</summary>
    public Vector3 velocity;

    /// <summary>Seconds since emission.</summary>
    public float age;

    /// <summary>Seconds the particle lives.</summary>
    public float lifetime;

    /// <summary>Size at emission in metres (the quad's side).</summary>
    public float startSize;

    /// <summary>0 at emission, 1 at death.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
