using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Runs a level of the gameplay scene from start to end: the HUD panels, pause, the countdown, completion
/// with its reward and unlock, failure, and leaving the scene. Also the anchor other gameplay parts reach
/// through <see cref="instance"/>.
/// </summary>
public partial class GameManager : Behaviour
{
    /// <summary>No-argument machine callback (multicast).</summary>
    public delegate void CommonDelgate();

    /// <summary>A task toggle: returns the new state of the task (true: working).</summary>
    public delegate bool boolReturnDelatage();

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public GameManager? instance;
        public Action<string>? LevelEvent;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    public static GameManager? instance
    {
        get => Statics.instance;
        set => Statics.instance = value;
    }

    public GameObject GamePlayPanel = null!;
    public GameObject PausePanel = null!;
    public GameObject WatchVideoPanel = null!;
    public GameObject? levelDescriptionPanel;
    public GameObject levelCompletePanel = null!;
    public GameObject levelFailedPanel = null!;
    public GameObject loadingPanel = null!;
    public GameObject Notificationpanel = null!;
    public GameObject BackGroundPanel = null!;
    public GameObject[] Controls = Array.Empty<GameObject>();
    public GameObject? DetachingButton;
    public GameObject? taskButton;
    public Text TotalCash = null!;
    public GameObject progressbar = null!;

    /// <summary>Elements of each vehicle-store category, for the first-start keys of a game begun in a level.</summary>
    public int[] StoreElementCounts = Array.Empty<int>();
    public bool isGamePlay;
    public bool isPause;
    public bool isLevelDescription;
    public bool isLevelComplete;
    public bool islevelFailed;
    public bool isLoading;

    /// <summary>Time scale while a panel other than gameplay is up (0 stops game time).</summary>
    public float ZeroTime;

    public AsyncOperation? ALLOperation;
    public CommonDelgate? AttachmentDelegate;
    public CommonDelgate? BackDelegate;
    public CommonDelgate? AIControllerDelegate;
    public CommonDelgate? seedChangerDelegate;
    public CommonDelgate? fuelDelegate;
    public CommonDelgate? hornDelegate;
    public CommonDelgate? storageAmountDelegate;
    public CommonDelgate? SaveDataDelegate;
    public boolReturnDelatage? taskCheckDelegate;

    /// <summary>The celebration sound has not played yet in this scene.</summary>
    public bool flagtemp = true;

    private Image? _barhandle;
    public int switchControlCounter;
    public bool isTask;
    public Text TimerText = null!;

    /// <summary>The countdown length in seconds; the level start copies the level's own value.</summary>
    public float levelTime = 200f;

    partial void OnLevelCompleteCelebration();

    /// <summary>Zero-based level index ("CurrentLevel" - 1).</summary>
    public int level;

    /// <summary>The fill image on child 0 of the progress bar, found on first use.</summary>
    public Image? barhandle
    {
        get
        {
            if (!Alive(_barhandle) && progressbar is not null && progressbar.transform.childCount > 0)
                _barhandle = progressbar.transform.GetChild(0).GetComponent<Image>();
            return _barhandle;
        }
    }

    protected override void Awake()
    {
        instance = this;
        SaveFailureNotice.Watch();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        // A level entered straight from the command line has not been through the menu's first start.
        FirstStartKeys.Ensure(StoreElementCounts);
        updateCash();
        Application.ScreenNeverSleeps = true;
        AudioListener.volume = 1f;
        TimeScale(1f);
        if (levelDescriptionPanel is not null)
            ShowLevelDescription();
        else
            showGameplay();
        StartLevel();
        checktaskStatus();
        checkDetachingStatus();
        TimeScale(1f);
    }

    protected override void Update()
    {
        if (!Input.backPressed)
            return;
        if (isGamePlay)
        {
            showPause();
        }
        else if (isPause)
        {
            showGameplay();
            AudioListener.volume = 1f;
        }
        else if (isLevelDescription)
        {
            // Leaving the task by the back key starts the level as OK does: otherwise the clock would
            // never run and the level could never time out.
            LeaveDescription();
        }
    }

    // ---- panels ----

    /// <summary>Switches every panel at once; the backdrop shows behind all but gameplay and the level description.</summary>
    private void ActivatePanels(bool gameplay, bool pause, bool description, bool complete, bool failed, bool loading, bool watchVideo)
    {
        isGamePlay = gameplay;
        isPause = pause;
        isLevelDescription = description;
        SetActive(GamePlayPanel, gameplay);
        SetActive(PausePanel, pause);
        SetActive(levelDescriptionPanel, description);
        SetActive(levelCompletePanel, complete);
        SetActive(levelFailedPanel, failed);
        SetActive(loadingPanel, loading);
        SetActive(WatchVideoPanel, watchVideo);
        SetActive(BackGroundPanel, !gameplay && !description);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (Alive(go))
            go!.SetActive(on);
    }

    public void showGameplay()
    {
        ActivatePanels(true, false, false, false, false, false, false);
        TimeScale(1f);
    }

    public void ShowLevelDescription() => ActivatePanels(false, false, true, false, false, false, false);

    public void showLoading() => ActivatePanels(false, false, false, false, false, true, false);

    public void watchVideo() => ActivatePanels(false, false, false, false, false, false, true);

    public void ShowPausePanel()
    {
        ActivatePanels(false, true, false, false, false, false, false);
        TimeScale(ZeroTime);
    }

    public void TimeScale(float value) => Time.timeScale = value;

    /// <summary>Stops game time, shows the loading panel, asks for the advert after 1 s, then shows the panel 4 s later (real time).</summary>
    public void showPanelsWhithAds(Action Ads, Action afterAds)
    {
        TimeScale(ZeroTime);
        ActivatePanels(false, false, false, false, false, true, false);
        CoroutineHandler.LoadAdsAysnc(4f, Ads, afterAds);
    }

    // ---- buttons ----

    public void OnClickOK()
    {
        PlayClick();
        LeaveDescription();
    }

    // The countdown of this level run, once started; the description shown again must not start a second one.
    private Coroutine? _levelCountdown;

    /// <summary>Goes from the level description to gameplay, starting the level's countdown the first time only.</summary>
    private void LeaveDescription()
    {
        _levelCountdown ??= TimerCocoCall(levelTime);
        showGameplay();
    }

    public void OnClickPause()
    {
        showPause();
        PlayClick();
    }

    public void showPause()
    {
        AudioListener.volume = 0f;
        showPanelsWhithAds(vo_AdsController.Instance.LevelPauseCompletePanel, ShowPausePanel);
    }

    public void OnClickResume()
    {
        showGameplay();
        AudioListener.volume = 1f;
        PlayClick();
    }

    public void OnClickHome()
    {
        TimeScale(1f);
        PlayClick();
        showPanelsWhithAds(vo_AdsController.Instance.ShowInterstitial, () => LoadLevelAsync("Menu"));
    }

    public void OnClickNext()
    {
        PlayerPrefs.SetInt(PrefKeys.IsLevelSelection, 1);
        TimeScale(1f);
        showPanelsWhithAds(vo_AdsController.Instance.ShowInterstitial, () => LoadLevelAsync("Menu"));
    }

    public void OnClickRestart()
    {
        TimeScale(1f);
        PlayClick();
        showPanelsWhithAds(vo_AdsController.Instance.ShowInterstitial, () => LoadLevelAsync("Gameplay"));
    }

    private static void PlayClick() => AudioController.instance?.PlayOnButtonClick();

    /// <summary>Leaves for the named scene behind the loading screen; the shared runner's routines stop first.</summary>
    public void LoadLevelAsync(string LevelName)
    {
        CoroutineHandler.StopAllCorotines();
        TimeScale(1f);
        SaveGame();
        SceneLoader.Load(LevelName);
    }

    // ---- countdown ----

    /// <summary>Starts a countdown of <paramref name="delay"/> seconds of game time.</summary>
    public Coroutine TimerCocoCall(float delay) => StartCoroutine(Countdown(delay));

    private System.Collections.IEnumerator Countdown(float delay)
    {
        var i = 0;
        // The clock's texts are made before it starts and the wait is shared: a running level makes no garbage.
        TimerTexts.Cover(delay);
        var second = new WaitForSeconds(1f);
        while (delay > i)
        {
            var remaining = delay - (i + 1);
            if (Alive(TimerText))
                TimerText.text = TimerTexts.For(remaining);
            yield return second;
            i++;
        }
        showLevelFailed(TimeUp);
    }

    // ---- completion and failure ----

    public void showlevelComplete()
    {
        isLevelComplete = true;
        OnLevelCompleteCelebration();
        if (flagtemp)
        {
            AudioController.instance?.PlayCelebarationClick();
            flagtemp = false;
        }
        CoroutineHandler.DoDelay(3f, CompleteLevelWithAds);
    }

    public void CompleteLevelWithAds()
    {
        showPanelsWhithAds(vo_AdsController.Instance.LevelPauseCompletePanel, CompleteLevel);
        AudioListener.volume = 0f;
    }

    public void CompleteLevel()
    {
        if (Alive(levelCompletePanel) && levelCompletePanel.activeSelf)
            return;
        var l = PlayerPrefs.GetInt(PrefKeys.CurrentLevel);
        var reward = l * 100;
        var rewardText = levelCompletePanel.transform.childCount > 0
            ? levelCompletePanel.transform.GetChild(0).GetComponentInChildren<Text>(true)
            : null;
        if (rewardText is not null)
            rewardText.text = "REWARD:   " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StoredValues.CompleteLevel(l, reward);
        SaveGame();
        ActivatePanels(false, false, false, true, false, false, false);
        RaiseLevelEvent("complete");
        TimeScale(ZeroTime);
    }

    public void showLevelFailed() => showLevelFailed("the level failed");

    /// <summary>Fails the level, remembering why for the level events.</summary>
    public void showLevelFailed(string reason)
    {
        // Completion, once reached, stands: the celebration must not be turned into a failure by the
        // countdown running out or a load falling off during it.
        if (isLevelComplete)
            return;
        FailureReason ??= reason;
        AudioListener.volume = 0f;
        showPanelsWhithAds(vo_AdsController.Instance.Levelfaild, ShowLevelFaild);
    }

    public void ShowLevelFaild()
    {
        var already = Alive(levelFailedPanel) && levelFailedPanel.activeSelf;
        ActivatePanels(false, false, false, false, true, false, false);
        TimeScale(ZeroTime);
        if (!already)
        {
            SaveGame();
            FillFailedPanel();
            RaiseLevelEvent("failed: " + (FailureReason ?? "the level failed"));
        }
    }

    /// <summary>Why the level failed first (time, water, lost loads); null while it has not.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>
    /// One line per level event ("checkpoint 1 of 2", "complete", "failed: REASON"), for tools such as the
    /// built-in driver and the headless runner.
    /// </summary>
    public static event Action<string>? LevelEvent
    {
        add => Statics.LevelEvent += value;
        remove => Statics.LevelEvent -= value;
    }

    internal static void RaiseLevelEvent(string text) => Statics.LevelEvent?.Invoke(text);

    // ---- HUD values ----

    public void UpdateProgressbar(float amount)
    {
        var bar = barhandle;
        if (bar is null)
            return;
        // A NaN from a degenerate field must never reach the UI.
        bar.fillAmount = float.IsNaN(amount) ? 1f : Mathf.Clamp01(amount);
        // The fields manager follows with the exact share of tiles (ShowFieldWork); other callers get the fill's.
        SetPercent((int)MathF.Floor(bar.fillAmount * 100f));
    }

    public void updateCash()
    {
        if (Alive(TotalCash))
            TotalCash.text = StoredValues.Cash.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
