using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The player's settings beyond the music and sound switches, kept in the preference store: music and
/// sound volume (0..1), full screen, window size and waiting for the display's refresh. Progress,
/// purchases and consent are not settings: restoring the defaults never touches them.
/// </summary>
public static class GameSettings
{
    /// <summary>float 0..1: music volume under the music switch (1 when missing).</summary>
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>float 0..1: sound volume under the sound switch (1 when missing).</summary>
    public const string SoundVolumeKey = "SoundVolume";

    /// <summary>int: 1 covers the screen, 0 runs in a window.</summary>
    public const string FullScreenKey = "FullScreen";

    /// <summary>int: window width in pixels.</summary>
    public const string ScreenWidthKey = "ScreenWidth";

    /// <summary>int: window height in pixels.</summary>
    public const string ScreenHeightKey = "ScreenHeight";

    /// <summary>int: 1 waits for the display's refresh between frames.</summary>
    public const string VSyncKey = "VSync";

    /// <summary>What the screen should look like.</summary>
    public readonly record struct Display(int Width, int Height, bool FullScreen, bool VSync)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}{(FullScreen ? " full screen" : "")}{(VSync ? " vsync" : "")}");
    }

    public static readonly Display DefaultDisplay = new(1280, 720, false, true);

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public Action<Display> ApplyDisplay = DisplayOnScreen;
        public DisplayChoice CommandLine;
        public WeakReference<Runtime>? _displayAppliedFor;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>
    /// Carries a display change out; the engine's screen by default, replaced in tests to see what was asked.
    /// </summary>
    public static Action<Display> ApplyDisplay
    {
        get => Statics.ApplyDisplay;
        set => Statics.ApplyDisplay = value;
    }

    private static void DisplayOnScreen(Display d)
    {
        Screen.SetResolution(d.Width, d.Height, d.FullScreen);
        Screen.vSync = d.VSync;
    }

    public static float MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set => PlayerPrefs.SetFloat(MusicVolumeKey, Mathf.Clamp01(Finite(value)));
    }

    public static float SoundVolume
    {
        get => Volume(SoundVolumeKey);
        set => PlayerPrefs.SetFloat(SoundVolumeKey, Mathf.Clamp01(Finite(value)));
    }

    private static float Volume(string key) => PlayerPrefs.HasKey(key) ? Mathf.Clamp01(Finite(PlayerPrefs.GetFloat(key, 1f))) : 1f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 1f;

    /// <summary>The level for the audio service's music channel: the switch (0 or 1) under the volume slider.</summary>
    public static float MusicLevel(float musicSwitch) => Combine(musicSwitch, MusicVolume);

    /// <summary>The level for the audio service's sound channel.</summary>
    public static float SoundLevel(float soundSwitch) => Combine(soundSwitch, SoundVolume);

    /// <summary>
    /// The audio service turns a level L into L x 80 - 80 dB. A slider should sound even, so volume v maps to
    /// 20 log10(v) dB: half the slider is -6 dB, not -40. A switch at 0 stays silent whatever the slider.
    /// </summary>
    public static float Combine(float switchValue, float volume)
    {
        if (!(switchValue > 0f))
            return 0f;
        var decibels = AudioMixer.LinearToDecibels(Mathf.Clamp01(volume));
        return Mathf.Clamp01(switchValue) * Mathf.Clamp01(1f + decibels / 80f);
    }

    /// <summary>Whether the player has ever stored a display setting (otherwise the command line's choice stands).</summary>
    public static bool HasStoredDisplay =>
        PlayerPrefs.HasKey(FullScreenKey) || PlayerPrefs.HasKey(ScreenWidthKey) || PlayerPrefs.HasKey(VSyncKey);

    /// <summary>The stored display, each missing or impossible part taken from <paramref name="fallback"/>.</summary>
    public static Display StoredDisplay(Display fallback)
    {
        var w = PlayerPrefs.GetInt(ScreenWidthKey, fallback.Width);
        var h = PlayerPrefs.GetInt(ScreenHeightKey, fallback.Height);
        if (w < 320 || h < 240 || w > 16384 || h > 16384)
            (w, h) = (fallback.Width, fallback.Height);
        // Never larger than the screen it opens on: a stored 16384x16384 would draw a frame a minute.
        var monitor = Screen.currentResolution;
        if (monitor.width >= 320 && monitor.height >= 240 && (w > monitor.width || h > monitor.height))
        {
            Debug.LogWarning($"stored window {w}x{h} is larger than the screen ({monitor.width}x{monitor.height}); using {Math.Min(w, monitor.width)}x{Math.Min(h, monitor.height)}");
            (w, h) = (Math.Min(w, monitor.width), Math.Min(h, monitor.height));
        }
        var full = PlayerPrefs.HasKey(FullScreenKey) ? PlayerPrefs.GetInt(FullScreenKey) != 0 : fallback.FullScreen;
        var vsync = PlayerPrefs.HasKey(VSyncKey) ? PlayerPrefs.GetInt(VSyncKey) != 0 : fallback.VSync;
        return new Display(w, h, full, vsync);
    }

    /// <summary>
    /// What the command line chose for this run; each part given wins over the stored one for the run and is
    /// stored only if the player then changes it in Settings.
    /// </summary>
    public readonly record struct DisplayChoice((int Width, int Height)? Size = null, bool? FullScreen = null, bool? VSync = null)
    {
        public Display Over(Display d) =>
            new(Size?.Width ?? d.Width, Size?.Height ?? d.Height, FullScreen ?? d.FullScreen, VSync ?? d.VSync);
    }

    /// <summary>Set by the executable from its options before the first scene starts.</summary>
    public static DisplayChoice CommandLine
    {
        get => Statics.CommandLine;
        set => Statics.CommandLine = value;
    }

    /// <summary>The display a run opens with: the stored one (the defaults where none is stored) under the command line's choice.</summary>
    public static Display StartDisplay() => CommandLine.Over(StoredDisplay(DefaultDisplay));

    /// <summary>The screen as it is: its windowed size (also while full screen), full screen, refresh wait.</summary>
    public static Display ScreenDisplay() => new(Screen.windowedWidth, Screen.windowedHeight, Screen.fullScreen, Screen.vSync);

    /// <summary>Stores a display and carries it out.</summary>
    public static void StoreDisplay(Display d)
    {
        // One change: a crash never leaves a width of one size with the height of another.
        using (PlayerPrefs.BeginBatch())
        {
            PlayerPrefs.SetInt(ScreenWidthKey, d.Width);
            PlayerPrefs.SetInt(ScreenHeightKey, d.Height);
            PlayerPrefs.SetInt(FullScreenKey, d.FullScreen ? 1 : 0);
            PlayerPrefs.SetInt(VSyncKey, d.VSync ? 1 : 0);
        }
        ApplyDisplay(d);
    }

    /// <summary>
    /// Goes from the display <paramref name="now"/> to <paramref name="next"/>, storing only the parts the player
    /// changed: a size given on the command line stays unstored when only the refresh wait is switched.
    /// </summary>
    public static void ChangeDisplay(Display now, Display next)
    {
        using (PlayerPrefs.BeginBatch())
        {
            if ((next.Width, next.Height) != (now.Width, now.Height))
            {
                PlayerPrefs.SetInt(ScreenWidthKey, next.Width);
                PlayerPrefs.SetInt(ScreenHeightKey, next.Height);
            }
            if (next.FullScreen != now.FullScreen)
                PlayerPrefs.SetInt(FullScreenKey, next.FullScreen ? 1 : 0);
            if (next.VSync != now.VSync)
                PlayerPrefs.SetInt(VSyncKey, next.VSync ? 1 : 0);
        }
        ApplyDisplay(next);
    }

    private static WeakReference<Runtime>? _displayAppliedFor
    {
        get => Statics._displayAppliedFor;
        set => Statics._displayAppliedFor = value;
    }

    /// <summary>
    /// Carries out the stored display once per run of the engine (the first menu start), so a later return to
    /// the menu does not undo a full-screen switch made with F11 in the meantime. What the command line chose
    /// for the run wins over what is stored.
    /// </summary>
    public static void ApplyStoredDisplayOnce()
    {
        var runtime = Runtime.Current;
        if (runtime is null || (_displayAppliedFor is not null && _displayAppliedFor.TryGetTarget(out var done) && ReferenceEquals(done, runtime)))
            return;
        _displayAppliedFor = new WeakReference<Runtime>(runtime);
        if (HasStoredDisplay)
            ApplyDisplay(CommandLine.Over(StoredDisplay(ScreenDisplay())));
    }
}
