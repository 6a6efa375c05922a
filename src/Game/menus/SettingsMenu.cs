using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The settings panel's controls beyond the two switches: music and sound volume sliders, full screen,
/// window size and refresh wait, and "restore defaults". Every change is stored at once and carried out;
/// the stored display is carried out at the first menu start of a run. The display controls show the
/// screen as it is (after F11, a resize or the command line), and the size list offers the sizes that fit
/// the monitor, plus the window's own size when it is none of them. Sits on the menu manager's object
/// so it starts with the scene, whether or not the panel is on show.
/// </summary>
public class SettingsMenu : Behaviour
{
    /// <summary>A window size the drop-down offers.</summary>
    [Serializable]
    public struct Resolution
    {
        public int width;
        public int height;

        public Resolution(int width, int height)
        {
            this.width = width;
            this.height = height;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{width} x {height}");
    }

    public Slider? MusicSlider;
    public Slider? SoundSlider;
    public Toggle? FullScreenToggle;
    public Toggle? VSyncToggle;
    public Dropdown? ResolutionDropdown;

    /// <summary>The window sizes offered where they fit the monitor, smallest first.</summary>
    public Resolution[] Resolutions =
    {
        new(800, 600), new(1024, 768), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440),
        new(3840, 2160),
    };

    /// <summary>The menu manager whose switches "restore defaults" turns back on (found on this object when empty).</summary>
    public MenuManager? menu;

    private bool _refreshing;
    private readonly List<Resolution> _offered = new();

    /// <summary>What the screen and the monitor were at the last refresh: a change of either shows on the controls.</summary>
    private (GameSettings.Display Display, Engine.Resolution Monitor) _seen;

    /// <summary>The sizes the drop-down lists now, in its order.</summary>
    public IReadOnlyList<Resolution> Offered => _offered;

    protected override void Awake()
    {
        menu ??= GetComponent<MenuManager>();
        MusicSlider?.onValueChanged.AddListener(OnMusicVolume);
        SoundSlider?.onValueChanged.AddListener(OnSoundVolume);
        FullScreenToggle?.onValueChanged.AddListener(OnFullScreen);
        VSyncToggle?.onValueChanged.AddListener(OnVSync);
        ResolutionDropdown?.onValueChanged.AddListener(OnResolution);
    }

    protected override void Start()
    {
        GameSettings.ApplyStoredDisplayOnce();
        Refresh();
    }

    protected override void Update()
    {
        // F11, Alt+Enter, dragging the window's edge or another monitor: show what the screen is now.
        if (_seen != (Current, Screen.currentResolution))
            Refresh();
    }

    /// <summary>
    /// The display as it is: the window's size (the size it returns to while full screen), full screen and
    /// refresh wait.
    /// </summary>
    public GameSettings.Display Current => GameSettings.ScreenDisplay();

    /// <summary>Shows the stored volumes and the screen as it is on the controls without reacting to them.</summary>
    public void Refresh() => Show(Current);

    /// <summary>Shows <paramref name="d"/> on the display controls (the screen catches up at the next frame).</summary>
    private void Show(GameSettings.Display d)
    {
        _refreshing = true;
        try
        {
            MusicSlider?.SetValueWithoutNotify(GameSettings.MusicVolume);
            SoundSlider?.SetValueWithoutNotify(GameSettings.SoundVolume);
            var monitor = Screen.currentResolution;
            _seen = (Current, monitor);
            FullScreenToggle?.SetIsOnWithoutNotify(d.FullScreen);
            VSyncToggle?.SetIsOnWithoutNotify(d.VSync);
            OfferSizes(d.Width, d.Height, monitor);
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>Lists the sizes that fit <paramref name="monitor"/> and the window's own, and selects the window's.</summary>
    private void OfferSizes(int width, int height, Engine.Resolution monitor)
    {
        var sizes = Resolutions.Where(r => r.width <= monitor.width && r.height <= monitor.height).ToList();
        if (sizes.Count == 0 && Resolutions.Length > 0)
            sizes.Add(Resolutions.MinBy(r => (long)r.width * r.height));
        if (!sizes.Any(r => r.width == width && r.height == height))
        {
            // The window's own size (from the command line or a drag of its edge) is shown in its place by area.
            var own = new Resolution(width, height);
            var at = sizes.FindIndex(r => (long)r.width * r.height > (long)width * height);
            sizes.Insert(at < 0 ? sizes.Count : at, own);
        }
        if (!sizes.SequenceEqual(_offered))
        {
            _offered.Clear();
            _offered.AddRange(sizes);
            if (ResolutionDropdown is not null)
            {
                ResolutionDropdown.ClearOptions();
                ResolutionDropdown.AddOptions(_offered.Select(r => r.ToString()).ToList());
            }
        }
        ResolutionDropdown?.SetValueWithoutNotify(_offered.FindIndex(r => r.width == width && r.height == height));
    }

    public void OnMusicVolume(float value)
    {
        if (_refreshing)
            return;
        GameSettings.MusicVolume = value;
        AudioController.instance?.ChangeVolumeMusic(GameSettings.MusicLevel(PlayerPrefs.GetFloat(PrefKeys.IsMusicAudio)));
    }

    public void OnSoundVolume(float value)
    {
        if (_refreshing)
            return;
        GameSettings.SoundVolume = value;
        AudioController.instance?.ChangeVolumeSound(GameSettings.SoundLevel(PlayerPrefs.GetFloat(PrefKeys.IsSoundAudio)));
    }

    public void OnFullScreen(bool on)
    {
        if (_refreshing)
            return;
        GameSettings.ChangeDisplay(Current, Current with { FullScreen = on });
        Click();
    }

    public void OnVSync(bool on)
    {
        if (_refreshing)
            return;
        GameSettings.ChangeDisplay(Current, Current with { VSync = on });
        Click();
    }

    public void OnResolution(int index)
    {
        if (_refreshing || index < 0 || index >= _offered.Count)
            return;
        var r = _offered[index];
        GameSettings.ChangeDisplay(Current, Current with { Width = r.width, Height = r.height });
        Click();
    }

    /// <summary>
    /// Music and sound back on at full volume, a 1280 x 720 window with refresh wait. Cash, levels, purchases,
    /// the store's choices and consent stay as they are.
    /// </summary>
    public void RestoreDefaults()
    {
        GameSettings.MusicVolume = 1f;
        GameSettings.SoundVolume = 1f;
        if (menu is not null)
        {
            menu.SetMusicAudioButton(true);
            menu.SetSoundAudioButton(true);
        }
        else
        {
            PlayerPrefs.SetFloat(PrefKeys.IsMusicAudio, 1f);
            PlayerPrefs.SetFloat(PrefKeys.IsSoundAudio, 1f);
        }
        GameSettings.StoreDisplay(GameSettings.DefaultDisplay);
        Show(GameSettings.DefaultDisplay);
        Click();
    }

    private static void Click() => AudioController.instance?.PlayOnButtonClick();
}
