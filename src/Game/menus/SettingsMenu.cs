using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The settings panel's controls beyond the two switches: music and sound volume sliders, full screen,
/// window size and refresh wait, and "restore defaults". Every change is stored at once and carried out;
/// the stored display is carried out at the first menu start of a run. Sits on the menu manager's object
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

    /// <summary>The window sizes offered, smallest first.</summary>
    public Resolution[] Resolutions =
    {
        new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440),
    };

    /// <summary>The menu manager whose switches "restore defaults" turns back on (found on this object when empty).</summary>
    public MenuManager? menu;

    private bool _refreshing;

    protected override void Awake()
    {
        menu ??= GetComponent<MenuManager>();
        MusicSlider?.onValueChanged.AddListener(OnMusicVolume);
        SoundSlider?.onValueChanged.AddListener(OnSoundVolume);
        FullScreenToggle?.onValueChanged.AddListener(OnFullScreen);
        VSyncToggle?.onValueChanged.AddListener(OnVSync);
        ResolutionDropdown?.onValueChanged.AddListener(OnResolution);
        if (ResolutionDropdown is not null)
        {
            ResolutionDropdown.ClearOptions();
            ResolutionDropdown.AddOptions(Resolutions.Select(r => r.ToString()).ToList());
        }
    }

    protected override void Start()
    {
        GameSettings.ApplyStoredDisplayOnce();
        Refresh();
    }

    /// <summary>The display the controls describe now.</summary>
    public GameSettings.Display Current
    {
        get
        {
            // A full-screen window is as big as the monitor: that is no size to fall back to when leaving it.
            var full = Screen.fullScreen;
            var (w, h) = full ? (GameSettings.DefaultDisplay.Width, GameSettings.DefaultDisplay.Height) : (Screen.width, Screen.height);
            return GameSettings.StoredDisplay(new GameSettings.Display(w, h, full, Screen.vSync));
        }
    }

    /// <summary>Shows the stored values on the controls without reacting to them.</summary>
    public void Refresh()
    {
        _refreshing = true;
        try
        {
            MusicSlider?.SetValueWithoutNotify(GameSettings.MusicVolume);
            SoundSlider?.SetValueWithoutNotify(GameSettings.SoundVolume);
            var d = Current;
            FullScreenToggle?.SetIsOnWithoutNotify(d.FullScreen);
            VSyncToggle?.SetIsOnWithoutNotify(d.VSync);
            ResolutionDropdown?.SetValueWithoutNotify(ClosestResolution(d.Width, d.Height));
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>Index of the offered size nearest to <paramref name="width"/> x <paramref name="height"/>.</summary>
    public int ClosestResolution(int width, int height)
    {
        var best = 0;
        var bestCost = long.MaxValue;
        for (var i = 0; i < Resolutions.Length; i++)
        {
            long dw = Resolutions[i].width - width;
            long dh = Resolutions[i].height - height;
            var cost = dw * dw + dh * dh;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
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
        GameSettings.StoreDisplay(Current with { FullScreen = on });
        Click();
    }

    public void OnVSync(bool on)
    {
        if (_refreshing)
            return;
        GameSettings.StoreDisplay(Current with { VSync = on });
        Click();
    }

    public void OnResolution(int index)
    {
        if (_refreshing || index < 0 || index >= Resolutions.Length)
            return;
        var r = Resolutions[index];
        GameSettings.StoreDisplay(Current with { Width = r.width, Height = r.height });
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
        Refresh();
        Click();
    }

    private static void Click() => AudioController.instance?.PlayOnButtonClick();
}
