using System.Globalization;

namespace Furrow.Game;

/// <summary>
/// The level clock's "mm : ss" texts, one per whole second, made once for the longest clock seen so far
/// and kept, so the clock ticking during play allocates nothing.
/// </summary>
public static class TimerTexts
{
    private static string[] _texts = Array.Empty<string>();

    /// <summary>Makes the texts of every whole second up to <paramref name="seconds"/>.</summary>
    public static void Cover(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            return;
        var count = (int)MathF.Min(MathF.Ceiling(seconds) + 1f, 100f * 60f);
        if (count <= _texts.Length)
            return;
        var texts = new string[count];
        Array.Copy(_texts, texts, _texts.Length);
        for (var s = _texts.Length; s < count; s++)
            texts[s] = Make(s / 60, s % 60);
        _texts = texts;
    }

    /// <summary>The text of <paramref name="remaining"/> seconds: whole minutes and seconds, cut down, as "mm : ss".</summary>
    public static string For(float remaining)
    {
        var minutes = (int)(remaining / 60f);
        var seconds = (int)(remaining % 60f);
        var whole = minutes * 60 + seconds;
        return whole >= 0 && whole < _texts.Length && minutes == whole / 60 ? _texts[whole] : Make(minutes, seconds);
    }

    private static string Make(int minutes, int seconds) =>
        minutes.ToString("00", CultureInfo.CurrentCulture) + " : " + seconds.ToString("00", CultureInfo.CurrentCulture);
}
