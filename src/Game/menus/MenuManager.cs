using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Runs the menu scene: switches its six panels (main menu, settings, level selection, quit question,
/// loading, vehicle store), keeps the music and sound switches, opens the developer's store pages, asks
/// for adverts before the store and before the gameplay scene, and loads "Gameplay" behind the loading
/// screen. The vehicle store's manager sits on the same object.
/// </summary>
public class MenuManager : Behaviour
{
    public const string GameplaySceneName = "Gameplay";

    /// <summary>Seconds of game time the loading panel shows before the advert is asked for.</summary>
    public const float PlayLoadingSeconds = 0.25f;

    /// <summary>Seconds of game time between the advert and the store.</summary>
    public const float PlayAdvertSeconds = 1.25f;

    /// <summary>Seconds of real time between the advert and the scene load (after the runner's own 1 s).</summary>
    public const float LoadAdvertSeconds = 3f;

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public MenuManager? instance;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    public static MenuManager? instance
    {
        get => Statics.instance;
        set => Statics.instance = value;
    }

    public GameObject? MenuPanel;
    public GameObject? LevelSelectionPanel;
    public GameObject? QuitPanel;
    public GameObject? LoadingPanel;
    public GameObject? StorePanel;
    public GameObject? SettingPanel;

    /// <summary>The pictures of the music and sound switches.</summary>
    public Image? Musicbtn;
    public Image? Soundbtn;

    /// <summary>[0] music on, [1] music off, [2] sound on, [3] sound off.</summary>
    public Sprite?[] MusicSoundOnOff = new Sprite?[4];

    /// <summary>The showroom's root, shown only while the store is open.</summary>
    public GameObject? StoreElements;

    /// <summary>The developer's store page by numeric id (Share).</summary>
    public string ShareUrl = "";

    /// <summary>The developer's store page by name (More games).</summary>
    public string MoreGamesUrl = "";

    /// <summary>The menu's notice panel (shown through <see cref="Notification.Note(string)"/> while the menu runs).</summary>
    public GameObject? Notificationpanel;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        AudioListener.volume = 1f;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Application.ScreenNeverSleeps = true;
        if (!PlayerPrefs.HasKey(PrefKeys.IsLevelSelection))
            PlayerPrefs.SetInt(PrefKeys.IsLevelSelection, 0);
        if (PlayerPrefs.GetInt(PrefKeys.IsLevelSelection) == 1)
        {
            ShowLevelSelection();
            PlayerPrefs.SetInt(PrefKeys.IsLevelSelection, 0);
        }
        else
        {
            PanelActivity(true, false, false, false, false, false);
        }
        CheckAudioBackup();
        Time.timeScale = 1f;
    }

    /// <summary>Shows each panel whose flag is set and hides the others.</summary>
    public void PanelActivity(bool isMenu, bool isSetting, bool isLevelSelection, bool isQuit, bool isLoading, bool isStore)
    {
        MenuPanel?.SetActive(isMenu);
        LevelSelectionPanel?.SetActive(isLevelSelection);
        SettingPanel?.SetActive(isSetting);
        QuitPanel?.SetActive(isQuit);
        LoadingPanel?.SetActive(isLoading);
        StorePanel?.SetActive(isStore);
    }

    /// <summary>Which panel is on show (null between the play sequence's steps).</summary>
    public GameObject? VisiblePanel
    {
        get
        {
            foreach (var p in new[] { MenuPanel, LevelSelectionPanel, SettingPanel, QuitPanel, LoadingPanel, StorePanel })
            {
                if (p is not null && p.IsAlive && p.activeSelf)
                    return p;
            }
            return null;
        }
    }

    public void ShowMenu()
    {
        StoreElements?.SetActive(false);
        PanelActivity(true, false, false, false, false, false);
        Time.timeScale = 1f;
        Click();
    }

    public void OnClickSetting()
    {
        PanelActivity(false, true, false, false, false, false);
        Click();
    }

    public void OnclickPlay()
    {
        StartCoroutine(PlaySequence());
        Click();
    }

    private IEnumerator PlaySequence()
    {
        PanelActivity(false, false, false, false, true, false);
        yield return new WaitForSeconds(PlayLoadingSeconds);
        vo_AdsController.Instance.ShowInterstitial();
        // The wait only gives a shown advert its time; with none to show the store opens at once.
        if (AdvertisingService.Current.ShowsAdverts)
            yield return new WaitForSeconds(PlayAdvertSeconds);
        PanelActivity(false, false, false, false, false, false);
        OnclickStore();
    }

    public void OnclickStore()
    {
        StoreElements?.SetActive(true);
        GetComponent<StoreManagerAdvance>()?.HidePanels();
        PanelActivity(false, false, false, false, false, true);
        Click();
    }

    public void ShowLevelSelection()
    {
        StoreElements?.SetActive(false);
        PanelActivity(false, false, true, false, false, false);
        // The cash display belongs to the menu and the store, not to the level selection.
        GetComponent<StoreManagerAdvance>()?.SetCashDisplay(false);
    }

    public void LoadGamePlay()
    {
        Click();
        PanelActivity(false, false, false, false, true, false);
        CoroutineHandler.LoadAdsAysnc(LoadAdvertSeconds, vo_AdsController.Instance.ShowInterstitial,
            () => SceneLoader.Load(GameplaySceneName));
    }

    public void ShowQuit()
    {
        if (QuitPanel is not null && QuitPanel.activeSelf)
            return;
        PanelActivity(false, false, false, true, false, false);
        Click();
    }

    public void OnClickYES()
    {
        Click();
        Application.Quit();
    }

    public void OnClickNO()
    {
        ShowMenu();
        Click();
    }

    public void OnClickShare()
    {
        Click();
        policypannel.Open(ShareUrl);
    }

    public void OnClickMoreGames()
    {
        Click();
        policypannel.Open(MoreGamesUrl);
    }

    public void OnClickMusic()
    {
        SetMusicAudioButton(PlayerPrefs.GetFloat(PrefKeys.IsMusicAudio) == 0f);
        Click();
    }

    public void OnClickSound()
    {
        SetSoundAudioButton(PlayerPrefs.GetFloat(PrefKeys.IsSoundAudio) == 0f);
        Click();
    }

    public void SetMusicAudioButton(bool isMusic)
    {
        PlayerPrefs.SetFloat(PrefKeys.IsMusicAudio, isMusic ? 1f : 0f);
        SetPicture(Musicbtn, isMusic ? 0 : 1);
        AudioController.instance?.ChangeVolumeMusic(GameSettings.MusicLevel(PlayerPrefs.GetFloat(PrefKeys.IsMusicAudio)));
    }

    public void SetSoundAudioButton(bool isSound)
    {
        PlayerPrefs.SetFloat(PrefKeys.IsSoundAudio, isSound ? 1f : 0f);
        SetPicture(Soundbtn, isSound ? 2 : 3);
        AudioController.instance?.ChangeVolumeSound(GameSettings.SoundLevel(PlayerPrefs.GetFloat(PrefKeys.IsSoundAudio)));
    }

    public void CheckAudioBackup()
    {
        SetMusicAudioButton(PlayerPrefs.GetFloat(PrefKeys.IsMusicAudio) == 1f);
        SetSoundAudioButton(PlayerPrefs.GetFloat(PrefKeys.IsSoundAudio) == 1f);
    }

    private void SetPicture(Image? image, int index)
    {
        if (image is not null && image.IsAlive && index < MusicSoundOnOff.Length)
            image.sprite = MusicSoundOnOff[index];
    }

    private static void Click() => AudioController.instance?.PlayOnButtonClick();
}
