using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

/// <summary>The real menu scene on a headless host, with a fresh preference store and advert record.</summary>
public sealed class MenuFixture : IDisposable
{
    private readonly GameFixture _inner;

    public MenuFixture(Action<IPreferenceStore>? prefs = null)
    {
        _inner = new GameFixture();
        AdvertisingService.Current = new AdvertisingService { ShowsAdverts = true };
        Displays = new List<GameSettings.Display>();
        _previousDisplay = GameSettings.ApplyDisplay;
        // Recorded, and carried out on the headless host's pretend screen as a window would be.
        GameSettings.ApplyDisplay = d =>
        {
            Displays.Add(d);
            _previousDisplay(d);
        };
        GameContent.Register();
        prefs?.Invoke(Prefs);
        SceneManager.LoadScene(MenuScene.Name);
        Host.Step();
        Host.Step();
    }

    private readonly Action<GameSettings.Display> _previousDisplay;

    public HeadlessHost Host => _inner.Host;

    public IPreferenceStore Prefs => _inner.Prefs;

    /// <summary>Every display change the settings asked for.</summary>
    public List<GameSettings.Display> Displays { get; }

    public MenuManager Menu => MenuManager.instance ?? throw new InvalidOperationException("no menu manager");

    public StoreManagerAdvance Store => Menu.GetComponent<StoreManagerAdvance>()!;

    public LevelSelection Levels => Menu.GetComponent<LevelSelection>()!;

    public SettingsMenu Settings => Menu.GetComponent<SettingsMenu>()!;

    public AdvertisingService Ads => AdvertisingService.Current;

    public AudioMixer Mixer => GameAudio.Mixer;

    /// <summary>The panels on show, by name, joined with "+".</summary>
    public string Panels
    {
        get
        {
            var m = Menu;
            var shown = new List<string>();
            foreach (var (panel, name) in new[]
                     {
                         (m.MenuPanel, "menu"), (m.SettingPanel, "settings"), (m.LevelSelectionPanel, "levels"),
                         (m.QuitPanel, "quit"), (m.LoadingPanel, "loading"), (m.StorePanel, "store"),
                     })
            {
                if (panel is not null && panel.activeSelf)
                    shown.Add(name);
            }
            return string.Join("+", shown);
        }
    }

    public bool ShowroomShown => Menu.StoreElements!.activeSelf;

    public bool CashShown => Store.TotalCash!.transform.parent!.gameObject.activeSelf;

    /// <summary>A UI object by its path from the menu canvas, e.g. "MenuPanel/Frame/PlayButton".</summary>
    public GameObject Find(string path)
    {
        var canvas = GameObject.Find("Menu Canvas") ?? throw new InvalidOperationException("no menu canvas");
        return canvas.transform.Find(path)?.gameObject ?? throw new ArgumentException($"no UI object {path}");
    }

    /// <summary>Clicks the centre of a UI object with the pointer, as a player would.</summary>
    public void Click(GameObject uiObject)
    {
        var rect = uiObject.GetComponent<RectTransform>() ?? throw new ArgumentException("not a UI object");
        Host.Click(RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center));
    }

    public void Click(string path) => Click(Find(path));

    /// <summary>Runs frames of 0.05 s of real (and, at time scale 1, game) time.</summary>
    public void Run(float seconds) => Host.RunFor(seconds, 0.05f);

    public static Vector2 Centre(GameObject ui)
    {
        var rect = ui.GetComponent<RectTransform>()!;
        return RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center);
    }

    public void Dispose()
    {
        GameSettings.ApplyDisplay = _previousDisplay;
        _inner.Dispose();
    }
}
