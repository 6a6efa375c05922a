using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.TestKit;

namespace Furrow.Game.Tests.economy;

/// <summary>The markets of the real gameplay scene, with the level's own loaded trailer parked in a lay-by.</summary>
public class MarketScenarioTests
{
    private static MarketPlace Market(string name) => EngineObject.FindObjectsOfType<MarketPlace>().Single(m => m.PlaceName == name);

    private static void Park(vo_Kipper kipper, MarketLayout.Site site)
    {
        kipper.transform.SetPositionAndRotation(new Vector3(site.LayBy.Centre.X + 2f, 0.1f, site.LayBy.Centre.Y - 0.3f), Rotation.Euler(0f, 90f, 0f));
        Physics.SyncTransforms();
    }

    [Fact]
    public void AWheatLoadParkedAtTheGrainElevatorIsTippedOutAndSoldForItsListedPrice()
    {
        using var f = new GameplayFixture(level: 3, adverts: false);
        f.Gm.OnClickOK();
        // The trailer parks (kinematic) 2 s after the start: left in a lay-by, it stands there as a parked one does.
        f.Run(3.5f);
        var site = MarketLayout.Sites[0];
        var market = Market(site.PlaceName);
        var cash = f.Prefs.GetInt(PrefKeys.TotalCash);
        var kipper = f.Gm.kipper!;
        Park(kipper, site);

        f.Host.WaitUntil("the trailer noticed in the lay-by", () => market.HasTrailer, 2f,
            state: () => $"trailer at {kipper.transform.position}, load {kipper.LoadShare}");
        f.Host.WaitUntil("the load sold", () => f.Prefs.GetInt(PrefKeys.TotalCash) != cash, 15f,
            state: () => $"load {kipper.LoadShare}, tipped {market.Unloaded}, speed {kipper.GetComponent<Rigidbody>()!.velocity}");

        Assert.Equal(cash + 625, f.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(kipper.IsEmpty);
    }

    [Fact]
    public void AWheatLoadAtTheVillageInnIsRefusedWithOneNoticeAndStaysOnTheTrailer()
    {
        using var f = new GameplayFixture(level: 3, adverts: false);
        f.Gm.OnClickOK();
        f.Run(3.5f);
        var site = MarketLayout.Sites[1];
        var market = Market(site.PlaceName);
        var cash = f.Prefs.GetInt(PrefKeys.TotalCash);
        var kipper = f.Gm.kipper!;
        Park(kipper, site);

        f.Host.WaitUntil("the trailer noticed in the lay-by", () => market.HasTrailer, 2f);
        f.Run(12f);

        Assert.Equal(cash, f.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(1f, kipper.LoadShare);
        Assert.True(f.Gm.Notificationpanel.activeSelf);
        Assert.Equal(MarketPlace.NotAccepted, f.Gm.Notificationpanel.transform.GetChild(0).GetChild(1).GetComponent<Text>()!.text);
    }

    [Fact]
    public void OwnStockAndCashFromASaleOutliveARestartOfTheStoreOnceTheSaveHookIsRaised()
    {
        var folder = Directory.CreateTempSubdirectory("furrow-stock-");
        var path = Path.Combine(folder.FullName, "preferences.db");
        var previousAds = AdvertisingService.Current;
        try
        {
            using (var store = new SqlitePreferenceStore(path))
            using (var host = Scene(store))
            {
                var stock = StockManager.Current!;
                Assert.Equal("{\"_list\":[0,0,0,0,0,0]}", store.GetString(PrefKeys.MyStorage));
                stock.AddtoMySilo((int)StockManager.ProductNames.Rice, 75f);
                stock.AddtoMySilo((int)StockManager.ProductNames.Wheat, 12.5f);
                // 80 units of wheat at the grain elevator's 25 for 40.
                stock.SaleProduct(0, 0, 80f);
                GameManager.instance!.SaveDataDelegate!();
                Assert.Equal(FirstStartKeys.StartingCash + 50, store.GetInt(PrefKeys.TotalCash));
            }
            using (var store = new SqlitePreferenceStore(path))
            using (var host = Scene(store))
            {
                var stock = StockManager.Current!;
                Assert.Equal(new[] { 12.5f, 0f, 75f, 0f, 0f, 0f }, stock.MyStockAmount);
                Assert.Equal("75", stock.amountText[(int)StockManager.ProductNames.Rice].text);
                Assert.Equal(FirstStartKeys.StartingCash + 50, PlayerPrefs.GetInt(PrefKeys.TotalCash));
                Assert.Equal("1050", GameManager.instance!.TotalCash.text);
            }
        }
        finally
        {
            PlayerPrefs.Store = new MemoryPreferenceStore();
            AdvertisingService.Current = previousAds;
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A headless host running the gameplay scene of level 3 on <paramref name="store"/>.</summary>
    private static HeadlessHost Scene(IPreferenceStore store)
    {
        var host = new HeadlessHost();
        PlayerPrefs.Store = store;
        AdvertisingService.Current = new AdvertisingService { ShowsAdverts = false };
        GameContent.Register();
        store.SetInt(PrefKeys.CurrentLevel, 3);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step();
        host.Step();
        return host;
    }
}
