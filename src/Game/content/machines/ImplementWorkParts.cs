using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// What the implements work the field with: the work volume that touches the tiles, the ground painters
/// that colour the worked strip (red ploughed, green sown, blue sprayed), the effects and the work sound.
/// The painted strip is exactly the working width, so a player lines the next pass up on its edge.
/// </summary>
internal static class ImplementWorkParts
{
    /// <summary>Working widths, metres. Field 0 is 40 m (ten 4 m tiles) across: ten passes with the 4 m
    /// machines, four with the 12 m sprayer booms.</summary>
    public const float CultivatorWidth = 4f, HarrowWidth = 4f, SeederWidth = 4f, SprayerWidth = 12f;

    /// <summary>Depth (along the machine) of every work volume, metres.</summary>
    public const float VolumeDepth = 0.6f;

    /// <summary>
    /// The work volume: a trigger box on the ground, <paramref name="width"/> wide, centred at
    /// <paramref name="z"/> (root space). Every tile it enters and every step it stays on one goes straight to
    /// the implement (<see cref="WorkVolume"/>), so a tile under the machine when work starts is worked too.
    /// A towed machine also wires its enter and exit handlers through a trigger relay.
    /// </summary>
    public static BoxCollider Volume(GameObject root, float width, float z, Behaviour? relayTarget = null, string? enter = null, string? exit = null)
    {
        var go = new GameObject("WorkVolume") { layer = FieldBuilder.IgnoreRaycastLayer };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0f, 0.4f, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A little narrower than the strip, so a pass along a tile column's middle stays in that column.
        box.size = new Vector3(width - 0.2f, 0.8f, VolumeDepth);
        go.AddComponent<WorkVolume>();
        if (relayTarget is not null && enter is not null)
        {
            var relay = go.AddComponent<TriggerDetector>();
            relay.Enter = new TriggerDetector.TrigEvent();
            relay.Enter.AddPersistentListener(relayTarget, enter);
            if (exit is not null)
            {
                relay.Exit = new TriggerDetector.TrigEvent();
                relay.Exit.AddPersistentListener(relayTarget, exit);
            }
        }
        return box;
    }

    /// <summary>
    /// A work-effect object holding ground painters across <paramref name="width"/> at <paramref name="z"/>
    /// (root space), each painting a 2 m radius circle, so together they colour a strip as wide as the machine works.
    /// </summary>
    public static GameObject Painters(GameObject root, string name, float width, float z, vo_Painter2.ColorSelection colour)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(root.transform, false);
        holder.transform.localPosition = new Vector3(0f, 0.25f, z);
        const float radius = 2f;
        var count = Math.Max(1, (int)MathF.Round(width / (2f * radius)));
        for (var i = 0; i < count; i++)
        {
            var p = new GameObject("Painter" + i);
            p.transform.SetParent(holder.transform, false);
            p.transform.localPosition = new Vector3(-width / 2f + radius + i * (width - 2f * radius) / Math.Max(1, count - 1), 0f, 0f);
            if (count == 1)
                p.transform.localPosition = Vector3.Zero;
            p.AddComponent<vo_Painter2>(v =>
            {
                v.color = colour;
                // A hair over the half spacing, so neighbouring circles leave no unpainted seam.
                v.Radius = radius + 0.1f;
            });
        }
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A work-effect object with a particle effect at <paramref name="at"/> (root space), throwing up or down; hidden until work starts.</summary>
    public static GameObject Effect(GameObject root, string name, Vector3 at, bool upwards, Action<ParticleEmitter> setup, bool hidden = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        // Emitters throw along their own +z: turned to throw up (soil, dust) or down (seed, mist).
        go.transform.localEulerAngles = new Vector3(upwards ? -90f : 90f, 0f, 0f);
        var emitter = go.AddComponent<ParticleEmitter>();
        setup(emitter);
        if (hidden)
            go.SetActive(false);
        return go;
    }

    /// <summary>Soil clods and dust thrown up behind tines or discs across <paramref name="width"/>.</summary>
    public static void Soil(ParticleEmitter e, float width, bool dust)
    {
        e.rate = dust ? 60f : 40f;
        e.lifetime = dust ? 1.6f : 0.8f;
        e.speed = dust ? 1.2f : 2f;
        e.size = dust ? 0.35f : 0.12f;
        e.endSizeScale = dust ? 3f : 1f;
        e.startColor = dust ? new Color(0.55f, 0.45f, 0.32f, 0.6f) : new Color(0.35f, 0.24f, 0.14f, 1f);
        e.endColor = dust ? new Color(0.6f, 0.52f, 0.4f, 0f) : new Color(0.3f, 0.2f, 0.12f, 0.6f);
        e.gravity = dust ? -0.3f : 9.81f;
        e.spreadAngle = 40f;
        e.shapeRadius = width / 2f;
        e.maxParticles = 300;
    }

    /// <summary>Seed falling from the hopper to the coulters.</summary>
    public static void Seed(ParticleEmitter e, float width)
    {
        e.rate = 80f;
        e.lifetime = 0.45f;
        e.speed = 0.5f;
        e.size = 0.05f;
        e.startColor = new Color(0.9f, 0.78f, 0.35f, 1f);
        e.gravity = 9.81f;
        e.spreadAngle = 10f;
        e.shapeRadius = width / 2f;
        e.maxParticles = 200;
    }

    /// <summary>Spray mist drifting down from the booms' nozzles.</summary>
    public static void Mist(ParticleEmitter e, float width)
    {
        e.rate = 160f;
        e.lifetime = 0.9f;
        e.speed = 1.5f;
        e.size = 0.25f;
        e.endSizeScale = 2.5f;
        e.startColor = new Color(0.8f, 0.9f, 1f, 0.55f);
        e.endColor = new Color(0.85f, 0.95f, 1f, 0f);
        e.gravity = 1.5f;
        e.spreadAngle = 30f;
        e.shapeRadius = width / 2f;
        e.maxParticles = 600;
        e.playOnAwake = false;
    }

    /// <summary>The looping work sound.</summary>
    public static AudioSource Sound(GameObject root) => GameAudio.Source(root, "WorkSound", SynthSounds.WorkNoise, GameAudio.SoundGroup, loop: true);
}
