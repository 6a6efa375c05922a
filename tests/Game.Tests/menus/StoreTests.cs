/*
 * Covers the vehicle store: first start, stepping through elements, buying, choosing, messages and
 * the showroom camera. Most tests build a store kit with given sizes, cash and prices, walk to an
 * element with Next and press Buy, then compare the stored values with what the store shows. Cash
 * exists twice, as an exact float in the store and as a whole number in the preferences, and
 * several tests check how the two differ. Timed behaviour is driven by host steps of 0.05 s. The
 * last test runs in the full menu scene.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

public class StoreTests
{
    [Theory]
    [InlineData(new[] { 3, 3 })]
    [InlineData(new[] { 3, 2 })]
    [InlineData(new[] { 1, 4, 2 })]
    public void TheFirstStartOwnsElementZeroOfEveryCategoryAndLocksTheRest(int[] sizes)
    {
        using var k = new StoreKit(sizes);
        for (var c = 0; c < sizes.Length; c++)
        {
            for (var e = 0; e < sizes[c]; e++)
                Assert.Equal(e == 0 ? 1 : 0, k.Prefs.GetInt(PrefKeys.ElementLock(c, e)));
        }
        // Cash that a store without stored preferences begins with.
        Assert.Equal(1000, k.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal((0, 0), k.Shown);
        Assert.False(k.Store.IsBuy);
        Assert.Same(k.Store.NextImage, k.Store.btnBuy!.image!.sprite);
    }

    [Fact]
    public void ALaterStartKeepsCashAndPurchases()
    {
        using var k = new StoreKit(new[] { 3 }, p =>
        {
            p.SetInt(PrefKeys.TotalCash, 250);
            p.SetInt(PrefKeys.ElementLock(0, 0), 1);
            // Element 1 is left out between two owned ones, so a start that unlocked too much
            // would be noticed.
            p.SetInt(PrefKeys.ElementLock(0, 2), 1);
            p.SetInt(PrefKeys.SelectedPlayer, 0);
            p.SetInt(PrefKeys.SelectedCatagory, 0);
            p.SetInt(PrefKeys.SelectedPlayerOf(0), 2);
        });
        Assert.Equal(250, k.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal("250", k.Store.TotalCash!.text);
        Assert.Equal(0, k.Prefs.GetInt(PrefKeys.ElementLock(0, 1)));
        Assert.Equal(1, k.Prefs.GetInt(PrefKeys.ElementLock(0, 2)));
        // The store always opens on the first element, not on the stored choice.
        Assert.Equal((0, 0), k.Shown);
    }

    /// <summary>
    /// With sizes 3 and 2 the ring is (0,0), (0,1), (0,2), (1,0), (1,1) and back to (0,0). The rows
    /// cross both category borders and the wrap in each direction.
    /// </summary>
    [Theory]
    [InlineData("next", 0, 2, 1, 0)]
    [InlineData("next", 1, 1, 0, 0)]
    [InlineData("next", 0, 0, 0, 1)]
    [InlineData("previous", 0, 0, 1, 1)]
    [InlineData("previous", 1, 0, 0, 2)]
    [InlineData("previous", 1, 1, 1, 0)]
    public void TheElementsFormOneRingAcrossAllCategories(string step, int fromCategory, int fromElement, int toCategory, int toElement)
    {
        using var k = new StoreKit(new[] { 3, 2 });
        k.GoTo(fromCategory, fromElement);
        if (step == "next")
            k.Store.Next();
        else
            k.Store.Previous();
        Assert.Equal((toCategory, toElement), k.Shown);
        // Holds only the element index that was left, without its category: stepping from (0, 2)
        // to (1, 0) leaves 2.
        Assert.Equal(fromElement, k.Store.PreviousElement);
        var element = k.Store.StoreElements[toCategory].Elements[toElement];
        Assert.Same(element._Object, k.Store.cam!.target);
        // A locked element shows its price; an owned one says so instead (element 0, with no choice stored, is the one in use).
        Assert.Equal(toElement != 0 ? element._Price.ToString(System.Globalization.CultureInfo.InvariantCulture) : k.Store.SelectedLabel,
            k.Store._PriceText!.text);
        Assert.Equal(element._Name, k.Store._NameText!.text);
        Assert.Equal(toElement != 0, k.Store.IsBuy);
        Assert.Equal(toElement != 0, k.Store.LockImage!.activeSelf);
        Assert.Same(toElement != 0 ? k.Store.BuyImage : k.Store.NextImage, k.Store.btnBuy!.image!.sprite);
    }

    /// <summary>
    /// Cash equal to the price is enough; one less is refused and changes nothing. The store keeps
    /// the fraction while the stored value is rounded to the even neighbour: 1500 - 500.5 = 999.5
    /// becomes 1000, and 1501 - 500.5 = 1000.5 becomes 1000 too.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000f, true, 0, 0f, StoreManagerAdvance.Purchased)]
    [InlineData(999, 1000f, false, 999, 999f, StoreManagerAdvance.NotEnoughCoins)]
    [InlineData(1500, 500.5f, true, 1000, 999.5f, StoreManagerAdvance.Purchased)]
    [InlineData(1501, 500.5f, true, 1000, 1000.5f, StoreManagerAdvance.Purchased)]
    [InlineData(2000, 500.5f, true, 1500, 1499.5f, StoreManagerAdvance.Purchased)]
    public void BuyingPaysWithEnoughCashAndStoresTheRestRoundedHalfToEven(int cash, float price, bool bought, int stored, float left, string message)
    {
        // Element 0's price only fills the row; element 1 is the one bought.
        using var k = new StoreKit(new[] { 2 }, p => p.SetInt(PrefKeys.TotalCash, cash), new[] { new[] { 0f, price } });
        k.GoTo(0, 1);
        k.Store.Buy();
        Assert.Equal(stored, k.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(left, k.Store.Cash);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), k.Store.TotalCash!.text);
        Assert.Equal(bought ? 1 : 0, k.Prefs.GetInt(PrefKeys.ElementLock(0, 1)));
        Assert.Equal(!bought, k.Store.IsBuy);
        Assert.Same(bought ? k.Store.NextImage : k.Store.BuyImage, k.Store.btnBuy!.image!.sprite);
        Assert.True(k.MessageShown);
        Assert.Equal(message, k.Message);
        // Buying does not also choose the element: the level panel opens only on a further press,
        // once it is owned.
        Assert.False(k.Menu.LevelSelectionPanel!.activeSelf);
    }

    [Fact]
    public void AnOwnedElementIsNeverSoldAgainItsButtonChoosesIt()
    {
        using var k = new StoreKit(new[] { 2, 3 }, p =>
        {
            p.SetInt(PrefKeys.ElementLock(0, 0), 1);
            p.SetInt(PrefKeys.ElementLock(1, 2), 1);
        });
        k.GoTo(1, 2);
        Assert.False(k.Store.IsBuy);
        // The same button on an owned element stores it as the choice and goes on to the levels,
        // without taking cash.
        k.Store.Buy();
        Assert.Equal(1000, k.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(1, k.Prefs.GetInt(PrefKeys.SelectedCatagory));
        Assert.Equal(2, k.Prefs.GetInt(PrefKeys.SelectedPlayerOf(1)));
        // Only the chosen category gets a selection entry.
        Assert.False(k.Prefs.HasKey(PrefKeys.SelectedPlayerOf(0)));
        Assert.True(k.Menu.LevelSelectionPanel!.activeSelf);
        Assert.False(k.Menu.StorePanel!.activeSelf);
        // The cash display goes away with the store panel and returns on the way back.
        Assert.False(k.Store.TotalCash!.transform.parent!.gameObject.activeSelf);
        Assert.False(k.MessageShown);

        k.Store.BackToMenu();
        Assert.True(k.Store.TotalCash.transform.parent!.gameObject.activeSelf);
    }

    [Fact]
    public void TheVideoRewardCutsTheFractionOffTheStoredCash()
    {
        using var k = new StoreKit(new[] { 2 }, p => p.SetInt(PrefKeys.TotalCash, 1300), new[] { new[] { 0f, 500.5f } });
        k.GoTo(0, 1);
        k.Store.Buy();
        Assert.Equal(799.5f, k.Store.Cash);
        // The purchase rounds: 1300 - 500.5 = 799.5 is stored as 800.
        Assert.Equal(800, k.Prefs.GetInt(PrefKeys.TotalCash));
        k.Store.RewardForWatchVideo();
        Assert.Equal(999.5f, k.Store.Cash);
        // The reward adds 200 to the exact 799.5, not to the stored 800, and cuts the fraction.
        // Rounding as in a purchase would have stored 1000.
        Assert.Equal(999, k.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal("999.5", k.Store.TotalCash!.text);
    }

    [Fact]
    public void ANewMessageReplacesTheOldOneAndGetsItsFullThreeSeconds()
    {
        // 150 pays for one element at 100 and leaves 50, so the second purchase must fail and
        // bring a different message.
        using var k = new StoreKit(new[] { 3 }, p => p.SetInt(PrefKeys.TotalCash, 150), new[] { new[] { 0f, 100f, 100f } });
        k.GoTo(0, 2);
        k.Store.Buy();
        Assert.Equal(StoreManagerAdvance.Purchased, k.Message);
        k.Host.RunFor(2f, 0.05f);
        k.Store.Previous();
        k.Store.Buy();
        Assert.Equal(StoreManagerAdvance.NotEnoughCoins, k.Message);
        // The first message would have ended at 3 s; the second one holds until 2 + 3 s.
        k.Host.RunFor(2.9f, 0.05f);
        Assert.True(k.MessageShown);
        Assert.Equal(StoreManagerAdvance.NotEnoughCoins, k.Message);
        // Passes the end of the second message: 2 + 2.9 + 0.2 = 5.1 s.
        k.Host.RunFor(0.2f, 0.05f);
        Assert.False(k.MessageShown);

        k.Store.AddCashWatchVideo();
        // A message must also appear after the timer has hidden the panel.
        Assert.Equal(StoreManagerAdvance.WatchToGetCash, k.Message);
        Assert.True(k.MessageShown);
    }

    [Fact]
    public void TwoPurchasesInQuickSuccessionLeaveTheSecondMessageUpForAFullThreeSeconds()
    {
        // Uses the default prices, 200 for element 1 and 300 for element 2.
        using var k = new StoreKit(new[] { 3 }, p => p.SetInt(PrefKeys.TotalCash, 1000));
        k.GoTo(0, 1);
        k.Store.Buy();
        k.Host.RunFor(1.5f, 0.05f);
        k.Store.Next();
        k.Store.Buy();
        // Both messages have the same text, so only the time tells them apart. At 1.5 + 2.9 = 4.4
        // s the first one's three seconds are long over, and the panel must still be up.
        k.Host.RunFor(2.9f, 0.05f);
        Assert.True(k.MessageShown);
        Assert.Equal(StoreManagerAdvance.Purchased, k.Message);
        k.Host.RunFor(0.2f, 0.05f);
        Assert.False(k.MessageShown);
        Assert.Equal(1000 - 200 - 300, k.Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void TheShowroomCameraFliesToTheViewpointSlowingDownAndSnapsOnArrival()
    {
        using var f = new GameFixture();
        var target = new GameObject("View");
        target.transform.position = new Vector3(10f, 0f, 0f);
        target.transform.eulerAngles = new Vector3(0f, 40f, 0f);
        var cam = new GameObject("Camera").AddComponent<StoreCamera>();
        cam.target = target.transform;
        f.Host.Step(0.05f);
        // One frame of 0.05 s covers 4 x 0.05 = 20 % of the way.
        Assert.Equal(2f, cam.transform.position.X, 3);
        // The distance is the one measured before this frame's move, hence 10 and not 8.
        Assert.Equal(10f, cam.Distance, 3);
        // Moving 20 % of the remaining way per frame would never land exactly, so the equality
        // needs the final snap. From 10, the rest falls to 0.01 after 31 frames (10 x 0.8^31),
        // about 1.6 s.
        f.Host.WaitUntil("the camera at its target", () => cam.transform.position == target.transform.position && cam.transform.rotation == target.transform.rotation,
            20f, 0.05f, () => $"camera at {cam.transform.position}, {cam.transform.eulerAngles}");
        Assert.True(cam.Distance <= 0.01f);
    }

    [Fact]
    public void TheMenuSceneStoreFliesItsCameraToEachMachineAndStepsThroughEveryVariant()
    {
        using var f = new MenuFixture(p => p.SetInt(PrefKeys.Privacy, 1));
        f.Menu.OnclickStore();
        var total = StoreCatalog.Categories.Sum(c => c.Variants.Length);
        Assert.True(total >= 6);
        var seen = new HashSet<(int, int)>();
        for (var i = 0; i < total; i++)
        {
            // Read again in every round, because each click gives the camera a new target.
            var view = f.Store.cam!.target!;
            f.Host.WaitUntil("the camera at " + view.name, () => f.Store.cam.transform.position == view.position, 30f, 0.05f,
                () => $"camera at {f.Store.cam.transform.position}, view at {view.position}");
            // Noted before the click, so the first machine is counted too.
            seen.Add((f.Store.ShownCategory, f.Store.ShownElement));
            f.Click("StorePanel/NextButton");
        }
        // As many different machines as steps means that none was skipped or shown twice; the last
        // click then wraps to the first.
        Assert.Equal(total, seen.Count);
        Assert.Equal((0, 0), (f.Store.ShownCategory, f.Store.ShownElement));
        Assert.Contains(StoreCatalog.Categories.Select(c => c.Variants.Length), n => n >= 3);
    }
}
