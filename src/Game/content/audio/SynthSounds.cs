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

    /// <summary>Samples a function of time (seconds) into a clip, with a short fade-out against clicks.</summary>
    public static AudioClip Make(string name, float seconds, Func<float, float> wave)
    {
        var n = (int)(seconds * Rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var fade = MathF.Min(1f, (n - i) / (Rate * 0.01f));
            samples[i] = Math.Clamp(wave(t) * fade, -1f, 1f);
        }
        return AudioClip.Create(name, samples, 1, Rate);
    }
}
