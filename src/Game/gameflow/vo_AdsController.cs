using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The process-wide advert wrapper: every request goes to the advertising service only while the ads
/// switch "isAdsPlay" is 0. Nothing waits for an advert.
/// </summary>
public class vo_AdsController : Behaviour
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public vo_AdsController? _instance;
        public string outputMessage = "";
        public bool isSamllBanner;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    public static vo_AdsController? _instance
    {
        get => Statics._instance;
        set => Statics._instance = value;
    }

    /// <summary>Not used; kept for designers.</summary>
    public static string outputMessage
    {
        get => Statics.outputMessage;
        set => Statics.outputMessage = value;
    }

    /// <summary>Not used; kept for designers.</summary>
    public static bool isSamllBanner
    {
        get => Statics.isSamllBanner;
        set => Statics.isSamllBanner = value;
    }

    /// <summary>The wrapper's template, instantiated when no wrapper exists yet ("AdsController").</summary>
    public static Prefab AdsControllerTemplate = new("AdsController", go => go.AddComponent<vo_AdsController>());

    public static vo_AdsController Instance
    {
        get
        {
            if (!Alive(_instance))
                _instance = FindObjectOfType<vo_AdsController>();
            if (!Alive(_instance))
                _instance = Instantiate(AdsControllerTemplate).GetComponent<vo_AdsController>();
            return _instance!;
        }
    }

    protected override void Awake()
    {
        if (!Alive(_instance) || _instance == this)
        {
            _instance = this;
            DontDestroyOnLoad(gameObject);
            SceneLoader.LoadingStarted += OnLoadingStarted;
            SceneLoader.SceneEntered += OnSceneEntered;
        }
        else
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        SceneLoader.LoadingStarted -= OnLoadingStarted;
        SceneLoader.SceneEntered -= OnSceneEntered;
        if (_instance == this)
            _instance = null;
    }

    // The scene loader asks for the loading-screen banner while it loads and for the standard one after.
    private void OnLoadingStarted(string scene) => ShowRectBanner();

    private void OnSceneEntered(Scene scene) => HideRectBanner();

    protected override void Start()
    {
        if (_instance != this)
            return;
        FirstStartKeys.Ads();
        ShowBanner();
    }

    private static bool AdsOn => PlayerPrefs.GetInt(PrefKeys.IsAdsPlay) == 0;

    public void ShowBanner()
    {
        if (AdsOn)
            AdvertisingService.Current.ShowBanner(BannerPosition.Top);
    }

    public void HideBanner()
    {
        if (AdsOn)
            AdvertisingService.Current.HideBanner();
    }

    public void ShowInterstitial()
    {
        if (AdsOn)
            AdvertisingService.Current.ShowInterstitial();
    }

    /// <summary>The advert before the pause and level-complete panels.</summary>
    public void LevelPauseCompletePanel() => ShowInterstitial();

    /// <summary>The advert before the level-failed panel.</summary>
    public void Levelfaild() => ShowInterstitial();

    /// <summary>Swaps the standard banner for the loading screen's banner rectangle.</summary>
    public void ShowRectBanner()
    {
        if (!AdsOn)
            return;
        AdvertisingService.Current.HideBanner();
        AdvertisingService.Current.ShowBanner(BannerPosition.Custom);
    }

    public void HideRectBanner()
    {
        HideBanner();
        ShowBanner();
    }
}
