using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The game's sounds, synthesised at start (no audio files): mono, 22,050 Hz.</summary>
public static class SynthSounds
{
    public const int Rate = 22050;

    private static AudioClip? _click;
    private static AudioClip? _celebration;

    /// <summary>A short wooden tick for buttons.</summary>
    public static AudioClip Click => _click ??= Make("Click", 0.06f, t =>
        MathF.Sin(2f * MathF.PI * 1800f * t) * MathF.Exp(-t * 70f) * 0.6f);

    /// <summary>A rising major arpeggio with a held chord, for a completed level.</summary>
    public static AudioClip Celebration => _celebration ??= Make("Celebration", 1.6f, t =>
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        var v = 0f;
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.12f;
            if (t < start)
                continue;
            var local = t - start;
            var env = MathF.Min(1f, local * 40f) * MathF.Exp(-local * 1.8f);
            v += (MathF.Sin(2f * MathF.PI * notes[i] * t) + 0.3f * MathF.Sin(4f * MathF.PI * notes[i] * t)) * env;
        }
        return v * 0.18f;
    });

    private static AudioClip? _horn;
    private static AudioClip? _engine;
    private static AudioClip? _work;

    /// <summary>A two-tone farm-machine horn, about half a second.</summary>
    public static AudioClip Horn => _horn ??= Make("Horn", 0.55f, t =>
    {
        var env = MathF.Min(1f, t * 60f) * MathF.Min(1f, (0.55f - t) * 20f);
        var a = MathF.Sign(MathF.Sin(2f * MathF.PI * 392f * t)) * 0.5f + MathF.Sin(2f * MathF.PI * 392f * t) * 0.5f;
        var b = MathF.Sign(MathF.Sin(2f * MathF.PI * 494f * t)) * 0.5f + MathF.Sin(2f * MathF.PI * 494f * t) * 0.5f;
        return (a + b) * 0.16f * env;
    });

    /// <summary>A diesel hum: a low pulse train with a few harmonics; loops seamlessly (whole cycles in 1 s).</summary>
    public static AudioClip EngineHum => _engine ??= Make("EngineHum", 1f, t =>
    {
        const float f = 36f;
        var v = 0f;
        for (var h = 1; h <= 6; h++)
            v += MathF.Sin(2f * MathF.PI * f * h * t) / h;
        var pulse = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 12f * t);
        return v * pulse * 0.22f;
    }, fadeOut: false);

    /// <summary>The rattle of a working header: filtered noise with a knife-bar buzz; loops.</summary>
    public static AudioClip WorkNoise => _work ??= Make("WorkNoise", 1f, NoiseWave(), fadeOut: false);

    private static Func<float, float> NoiseWave()
    {
        var rng = new Random(7);
        var last = 0f;
        return t =>
        {
            last = last * 0.85f + ((float)rng.NextDouble() * 2f - 1f) * 0.15f;
            return last * 0.5f + MathF.Sin(2f * MathF.PI * 60f * t) * 0.08f;
        };
    }

    /// <summary>Samples a function of time (seconds) into a clip, with a short fade-out against clicks.</summary>
    public static AudioClip Make(string name, float seconds, Func<float, float> wave, bool fadeOut = true)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var fade = fadeOut ? MathF.Min(1f, (n - i) / (Rate * 0.01f)) : 1f;
            samples[i] = Math.Clamp(wave(t) * fade, -1f, 1f);
        }
        return AudioClip.Create(name, samples, 1, Rate);
    }
}
