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
}
