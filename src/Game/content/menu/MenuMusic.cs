using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The menu's music, synthesised once per process: a relaxed 16-second loop at 90 beats a minute in
/// C major (C, G, A minor, F, twice, the second time with a tune on top): a soft pad, a plucked arpeggio
/// in eighths and a round bass. Mono, 22,050 Hz. The loop ends exactly where it starts, so it repeats
/// without a click.
/// </summary>
public static class MenuMusic
{
    public const int Rate = SynthSounds.Rate;
    public const float Bpm = 90f;
    public const int Bars = 8;

    private static AudioClip? _clip;

    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, // C
        new[] { 55, 59, 62 }, // G
        new[] { 57, 60, 64 }, // A minor
        new[] { 53, 57, 60 }, // F
    };

    /// <summary>Tune of the second half: (bar, beat, MIDI note, beats long).</summary>
    private static readonly (int Bar, float Beat, int Note, float Length)[] Tune =
    {
        (4, 0f, 76, 1.5f), (4, 1.5f, 74, 0.5f), (4, 2f, 72, 2f),
        (5, 0f, 71, 1f), (5, 1f, 74, 1f), (5, 2f, 79, 2f),
        (6, 0f, 76, 1.5f), (6, 1.5f, 77, 0.5f), (6, 2f, 76, 1f), (6, 3f, 72, 1f),
        (7, 0f, 72, 1f), (7, 1f, 69, 1f), (7, 2f, 72, 2f),
    };

    public static float Seconds => Bars * 4 * 60f / Bpm;

    public static AudioClip Clip => _clip is { IsAlive: true } ? _clip : _clip = Make();

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static AudioClip Make()
    {
        var beat = 60f / Bpm;
        var n = (int)MathF.Round(Seconds * Rate);
        var samples = new float[n];

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % Chords.Length];
            var barStart = bar * 4 * beat;
            // Pad: the chord held through the bar, slow attack and release.
            foreach (var note in chord)
                AddTone(samples, barStart, 4 * beat, Hz(note), 0.035f, attack: 0.6f, release: 0.8f, harmonics: 0.25f, decay: 0f);
            // Bass on beats 1 and 3.
            AddTone(samples, barStart, 2 * beat, Hz(chord[0] - 24), 0.16f, attack: 0.01f, release: 0.2f, harmonics: 0.1f, decay: 1.5f);
            AddTone(samples, barStart + 2 * beat, 2 * beat, Hz(chord[0] - 24 + (bar % 2 == 0 ? 7 : 0)), 0.13f, 0.01f, 0.2f, 0.1f, 1.5f);
            // Plucked arpeggio in eighths: root, third, fifth, octave, fifth, third...
            int[] pattern = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (var i = 0; i < 8; i++)
            {
                var pitch = chord[pattern[i]] + (i is 2 or 6 ? 12 : 0);
                AddTone(samples, barStart + i * beat / 2f, beat * 1.2f, Hz(pitch), 0.07f, attack: 0.004f, release: 0.25f, harmonics: 0.45f, decay: 5f);
            }
        }
        foreach (var (bar, at, note, length) in Tune)
            AddTone(samples, (bar * 4 + at) * beat, length * beat, Hz(note), 0.09f, attack: 0.02f, release: 0.3f, harmonics: 0.2f, decay: 0.8f, vibrato: true);

        // Gentle limiting keeps the sum inside -1..1 without hard clipping.
        for (var i = 0; i < n; i++)
            samples[i] = MathF.Tanh(samples[i] * 1.2f) * 0.8f;
        return AudioClip.Create("MenuMusic", samples, 1, Rate);
    }

    /// <summary>
    /// Adds one note: a sine with an optional second and third harmonic, shaped by an attack, an exponential
    /// decay (per second) and a release after <paramref name="length"/>. Notes running past the loop's end
    /// wrap round to its start.
    /// </summary>
    private static void AddTone(float[] buffer, float start, float length, float hz, float level, float attack, float release,
        float harmonics, float decay, bool vibrato = false)
    {
        var first = (int)(start * Rate);
        var count = (int)((length + release) * Rate);
        var held = (int)(length * Rate);
        var attackSamples = MathF.Max(attack, 1e-3f) * Rate;
        // A turning phasor (cos, sin) gives the sine without a library call per sample; the harmonics
        // follow from it (sin 2x = 2 sin x cos x, sin 3x = sin x (3 - 4 sin^2 x)).
        var step = 2.0 * Math.PI * hz / Rate;
        double c = 1.0, sn = 0.0;
        var cs = Math.Cos(step);
        var ss = Math.Sin(step);
        var fall = Math.Exp(-decay / Rate);
        var gain = 1.0;
        for (var i = 0; i < count; i++)
        {
            var env = Math.Min(1.0, i / attackSamples) * gain;
            if (i > held)
                env *= Math.Max(0.0, 1.0 - (i - held) / (release * Rate));
            if (env <= 1e-5 && i > attackSamples)
                break;
            if (vibrato)
            {
                var wobble = step * (1.0 + 0.004 * Math.Sin(2.0 * Math.PI * 5.0 * i / Rate));
                cs = Math.Cos(wobble);
                ss = Math.Sin(wobble);
            }
            var nc = c * cs - sn * ss;
            sn = sn * cs + c * ss;
            c = nc;
            var v = sn + harmonics * (sn * c + 0.25 * sn * (3.0 - 4.0 * sn * sn));
            buffer[(first + i) % buffer.Length] += (float)(v * env * level);
            gain *= fall;
        }
    }
}
