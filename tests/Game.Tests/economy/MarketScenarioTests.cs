/*
 * Runs the markets inside the full gameplay scene of level 3, where the trailer already carries
 * 1000 units of wheat. Some tests place the trailer in a lay-by by hand, one drives it there
 * behind the tractor, and others work on the stock directly. Each waits on simulated time and then
 * checks the cash in the preference store, the load or the stock. Several settings are static, so
 * the tests that change them put usable values back in a finally block.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.TestKit;

namespace Furrow.Game.Tests.economy;

/// <summary>The markets of the real gameplay scene, with the level's own loaded trailer parked in a lay-by.</summary>
public class MarketScenarioTests
{
    /// <summary>
    /// Single makes the test fail at once if the scene has no market of that name, or more than
    /// one.
    /// </summary>
    private static MarketPlace Market(string name) => EngineObject.FindObjectsOfType<MarketPlace>().Single(m => m.PlaceName == name);

    /// <summary>
    /// Sets the trailer down lengthwise along the lay-by, turned 90 degrees to face along X. The
    /// site's coordinates are two-dimensional, so Centre.Y is the world's Z. The sync makes physics
    /// see the new place at the next step.
    /// </summary>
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
        // Waits for any change in cash, so a wrong price fails at the exact check below instead of
        // as a timeout. The listed price is 25 for 40 units: 1000 units bring 625.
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
        // Long enough for a full load to have been tipped, so an untouched share means a refusal
        // and not a slow start.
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
        // Kept because Scene replaces the static advertising service; the finally block puts it
        // back.
        var previousAds = AdvertisingService.Current;
        try
        {
            // The host is disposed before the store, in reverse order of declaration, so the scene
            // never outlives its database. The second block opens the same path anew, so what it
            // reads must have come from disk.
            using (var store = new SqlitePreferenceStore(path))
            using (var host = Scene(store))
            {
                var stock = StockManager.Current!;
                Assert.Equal("{\"_list\":[0,0,0,0,0,0]}", store.GetString(PrefKeys.MyStorage));
                stock.AddtoMySilo((int)StockManager.ProductNames.Rice, 75f);
                stock.AddtoMySilo((int)StockManager.ProductNames.Wheat, 12.5f);
                // 80 units of wheat at the grain elevator's 25 for 40.
                stock.SaleProduct(0, 0, 80f);
                // Raised before the store closes, as a real save would be. The sale adds 80 times
                // 25 divided by 40, which is 50.
                GameManager.instance!.SaveDataDelegate!();
                Assert.Equal(FirstStartKeys.StartingCash + 50, store.GetInt(PrefKeys.TotalCash));
            }
            using (var store = new SqlitePreferenceStore(path))
            using (var host = Scene(store))
            {
                var stock = StockManager.Current!;
                // Amounts are indexed by product: wheat at 0 and rice at 2.
                Assert.Equal(new[] { 12.5f, 0f, 75f, 0f, 0f, 0f }, stock.MyStockAmount);
                Assert.Equal("75", stock.amountText[(int)StockManager.ProductNames.Rice].text);
                Assert.Equal(FirstStartKeys.StartingCash + 50, PlayerPrefs.GetInt(PrefKeys.TotalCash));
                Assert.Equal("1050", GameManager.instance!.TotalCash.text);
            }
        }
        finally
        {
            // The static store still points at the disposed database, so later tests get a fresh
            // one in memory. The folder is deleted last, once both stores are closed.
            PlayerPrefs.Store = new MemoryPreferenceStore();
            AdvertisingService.Current = previousAds;
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A headless host running the gameplay scene of level 3 on <paramref name="store"/>.</summary>
    private static HeadlessHost Scene(IPreferenceStore store)
    {
        // The store, the advertising service, the content and the level number must be in place
        // before the scene loads, since the scene starts from them. Two frames then run before the
        // caller reads its objects. The caller disposes the host, but the static settings stay
        // changed.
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

    [Fact]
    public void ATractorTowsTheLoadedTrailerDownTheDrivewayAndAlongTheRoadIntoTheLayByAndTheStoppedLoadIsSold()
    {
        // Set before the fixture is built, because the scene needs the flag to include the
        // built-in driver. It is static, so the finally block clears it for other tests.
        GameplayScene.AutoPlay = true;
        try
        {
            using var f = new GameplayFixture(level: 3, adverts: false);
            // The built-in driver hitches the trailer; from there a hand on the pedals drives to the market.
            var driver = EngineObject.FindObjectOfType<AutoPlayer>()!;
            f.Host.WaitUntil("the trailer hitched", () => driver.Delivering, 60f, 0.02f);
            // Removed at once, so that from here on Drive alone sets the tractor's inputs.
            EngineObject.DestroyImmediate(driver);
            var tractor = f.Gm.ActivePlayer!;
            var kipper = f.Gm.kipper!;
            var site = MarketLayout.Sites[0];
            var market = Market(site.PlaceName);
            var cash = f.Prefs.GetInt(PrefKeys.TotalCash);
            // Six metres short of the lay-by's east end, which leaves the tractor room while the
            // trailer behind it is inside too.
            var stop = new Vector3(site.LayBy.MaxX - 6f, 0f, site.LayBy.Centre.Y);
            // Round the yard clockwise, out of its south gate, down the driveway, east along the road and into the lay-by.
            var route = new Vector3[]
            {
                new(7f, 0f, 7f), new(13f, 0f, 10f), new(18f, 0f, 5f), new(17f, 0f, -5f), new(9f, 0f, -12f), new(1.5f, 0f, -16f),
                new(0f, 0f, -24f), new(0f, 0f, -52f), new(3f, 0f, -57.5f), new(10f, 0f, -60.5f), new(18f, 0f, -64.2f),
                new(site.LayBy.MinX + 8f, 0f, site.LayBy.Centre.Y), stop,
            };
            // Index of the route point being aimed at; it only moves forward.
            var next = 0;
            // While the trailer rolls through the lay-by nothing is tipped: only a stopped trailer is unloaded.
            var rollingInBay = 0;
            var shareWhileRolling = 1f;
            // One control step: records the load while rolling, picks the route point, then sets
            // steering and pedals. It returns true once the tractor has arrived and is braking,
            // and must be called every step to keep control.
            bool Drive()
            {
                if (market.HasTrailer && kipper.GetComponent<Rigidbody>()!.velocity.Length() > 0.7f)
                {
                    rollingInBay++;
                    shareWhileRolling = MathF.Min(shareWhileRolling, kipper.LoadShare);
                }
                var t = tractor.game_Object.transform;
                var pos = new Vector3(t.position.X, 0f, t.position.Z);
                // Points within 3.5 metres count as reached, which rounds off the corners. The
                // last one is never skipped, as it is the stop itself.
                while (next < route.Length - 1 && Vector3.Distance(pos, route[next]) < 3.5f)
                    next++;
                // Arrival also counts when the stop lies behind the tractor, so an overshoot ends
                // in braking and not in a turn back.
                if (next == route.Length - 1 && (Vector3.Distance(pos, stop) < 1.5f || Vector3.Dot(stop - pos, t.forward) < 0f))
                {
                    tractor.throttleInput = 0f;
                    tractor.steerInput = 0f;
                    tractor.brakeInput = 1f;
                    tractor.handbrakeInput = 1f;
                    return true;
                }
                // In the tractor's own frame the angle is positive to the right. Full lock comes
                // at 0.6 radians: a point 45 degrees to the right gives 0.785 / 0.6 = 1.31,
                // clamped to 1.
                var local = t.InverseTransformDirection(route[next] - pos);
                tractor.steerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) / 0.6f, -1f, 1f);
                var target = MathF.Abs(tractor.steerInput) > 0.25f ? 2.2f : 3.5f;
                // Within about ten metres the target speed falls with the distance: 4 metres away
                // it is 1.4. The floor of 0.8 keeps the tractor from creeping to a halt before the
                // stop.
                target = MathF.Min(target, MathF.Max(0.8f, Vector3.Distance(pos, stop) * 0.35f));
                var error = target - tractor.speed;
                tractor.handbrakeInput = 0f;
                // Throttle and brake are never on together. Being 0.5 too slow gives half
                // throttle; being 1 too fast gives 0.4 brake.
                tractor.throttleInput = error > 0f ? Math.Clamp(0.25f + error * 0.5f, 0f, 1f) : 0f;
                tractor.brakeInput = error > 0f ? 0f : Math.Clamp(-error * 0.4f, 0f, 1f);
                return false;
            }
            string Where() => FormattableString.Invariant(
                $"tractor at {tractor.game_Object.transform.position}, aiming at point {next}, trailer load {kipper.LoadShare}, market has trailer {market.HasTrailer}");

            // Drive stands first in the condition so that it runs on every step, whatever the
            // speed.
            f.Host.WaitUntil("the rig stopped in the lay-by", () => Drive() && MathF.Abs(tractor.speed) < 0.1f, 90f, 0.02f, Where);
            Assert.True(site.LayBy.Contains(kipper.transform.position.X, kipper.transform.position.Z), Where());
            // More than 50 steps of 0.02 seconds is over a second of rolling; without it the
            // unchanged share below would prove nothing.
            Assert.True(rollingInBay > 50, $"the trailer rolled in the lay-by for {rollingInBay} steps only");
            Assert.Equal(1f, shareWhileRolling);
            f.Host.WaitUntil("the load sold", () =>
            {
                // Keeps the brakes applied while the load is tipped.
                Drive();
                return f.Prefs.GetInt(PrefKeys.TotalCash) != cash;
            }, 15f, 0.02f, Where);

            Assert.Equal(cash + 625, f.Prefs.GetInt(PrefKeys.TotalCash));
            Assert.True(kipper.isAttached);
        }
        finally
        {
            GameplayScene.AutoPlay = false;
        }
    }

    [Fact]
    public void TheGrainPitsHopperReadsTheOwnStockOfItsProduct()
    {
        using var f = new GameplayFixture(level: 3, adverts: false);
        var hopper = EngineObject.FindObjectOfType<StroageHopper>()!;
        var bed = f.Gm.kipper!.GetComponentsInChildren<Collider>().First(c => c.name == "Trailler");

        // The bed is handed to the hopper directly, without driving there. The new scene's stock
        // is empty, so the hopper is too; after 40 units are added, a second call with the same
        // bed finds them.
        hopper.Receiver(bed);
        Assert.True(hopper.IsTrailer);
        Assert.True(hopper.IsEmpty);

        StockManager.Current!.AddtoMySilo((int)hopper.ProductName, 40f);
        hopper.Receiver(bed);
        Assert.False(hopper.IsEmpty);
    }
}
