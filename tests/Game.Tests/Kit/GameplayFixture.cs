using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests;

/// <summary>The real gameplay scene on a headless host with a fresh preference store and advert record.</summary>
public sealed class GameplayFixture : IDisposable
{
    private readonly GameFixture _inner;

    /// <param name="adverts">Whether the advertising service puts adverts on screen (so the flow waits for them).</param>
    public GameplayFixture(int level = 1, Action<IPreferenceStore>? prefs = null, bool adverts = true)
    {
        _inner = new GameFixture();
        AdvertisingService.Current = new AdvertisingService { ShowsAdverts = adverts };
        GameContent.Register();
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        prefs?.Invoke(Prefs);
        SceneManager.LoadScene(GameplayScene.Name);
        Host.Step();
        Host.Step();
    }

    public HeadlessHost Host => _inner.Host;

    public IPreferenceStore Prefs => _inner.Prefs;

    public GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no game manager");

    public AdvertisingService Ads => AdvertisingService.Current;

    /// <summary>Runs frames of 0.1 s of real time.</summary>
    public void Run(float seconds) => Host.RunFor(seconds, 0.1f);

    /// <summary>Clicks the centre of a UI object with the pointer, as a player would.</summary>
    public void Click(GameObject uiObject)
    {
        var rect = uiObject.GetComponent<RectTransform>() ?? throw new ArgumentException("not a UI object");
        var centre = RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center);
        Host.Click(centre);
    }

    public static Vector2 Screen => new(1280, 720);

    public void Dispose() => _inner.Dispose();
}
