namespace Furrow.Engine;

/// <summary>Where a banner advert goes.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
    /// <summary>The service's own rectangle (the loading screen's banner slot).</summary>
    Custom,
}

/// <summary>What was asked of the advertising service.</summary>
public enum AdRequestKind
{
    Initialize,
    Interstitial,
    ShowBanner,
    HideBanner,
}

/// <summary>One request made of the advertising service, with the frame and real time it was made.</summary>
public readonly record struct AdRequest(AdRequestKind Kind, BannerPosition Position, int Frame, double RealTime)
{
    public override string ToString() => Kind == AdRequestKind.ShowBanner ? $"{Kind}({Position})" : Kind.ToString();
}

/// <summary>
/// The advertising service. The desktop build shows no adverts: every request is recorded (for tests and
/// the debug log) and returns at once, so nothing ever waits for an advert. <see cref="ShowsAdverts"/>
/// tells callers whether a request can put an advert on screen, so they need not hold the player for
/// an advert that never comes.
/// </summary>
public sealed class AdvertisingService
{
    private readonly List<AdRequest> _requests = new();

    /// <summary>
    /// True when requests put adverts on screen (an edition with an advert network); false for the desktop
    /// edition, whose requests are only recorded.
    /// </summary>
    public bool ShowsAdverts { get; init; }

    /// <summary>The service in use; replace it in tests to start from an empty record.</summary>
    public static AdvertisingService Current
    {
        get => ServiceRegistry.Current.Advertising;
        set => ServiceRegistry.Current.Advertising = value;
    }

    public bool IsInitialized { get; private set; }

    public bool IsBannerShowing { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    public IReadOnlyList<AdRequest> Requests => _requests;

    public void Initialize()
    {
        IsInitialized = true;
        Record(AdRequestKind.Initialize, BannerPosition.Top);
    }

    public void ShowInterstitial() => Record(AdRequestKind.Interstitial, BannerPosition.Top);

    public void ShowBanner(BannerPosition position)
    {
        IsBannerShowing = true;
        BannerPosition = position;
        Record(AdRequestKind.ShowBanner, position);
    }

    public void HideBanner()
    {
        IsBannerShowing = false;
        Record(AdRequestKind.HideBanner, BannerPosition);
    }

    public void Clear() => _requests.Clear();

    private void Record(AdRequestKind kind, BannerPosition position)
    {
        var rt = Runtime.Current;
        _requests.Add(new AdRequest(kind, position, rt?.TimeState.FrameCount ?? 0, rt?.TimeState.RealtimeSinceStartup ?? 0));
    }
}
