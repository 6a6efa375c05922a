using System.Numerics;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The grain elevator by the road in the real window: its price board seen from the lay-by, and a loaded
/// wheat trailer parked in the lay-by being tipped and sold. Screenshots are kept for people to look at
/// ($FURROW_SHOTS, or a folder in the temporary directory; the folder is printed).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MarketShotTests
{
    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public MarketShotTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    [DisplayFact]
    public void ThePriceBoardIsPaintedAndAWheatLoadParkedInTheLayBySellsForItsListedPrice()
    {
        var host = _window.Window;
        _window.Reset();
        var folder = LayoutFitTests.ShotFolder;
        Directory.CreateDirectory(folder);
        using var game = _window.FreshGame();
        try
        {
            // Shots at the size most players see.
            Screen.SetResolution(1280, 720, false);
            WaitFor("a 1280x720 window", () => (Screen.width, Screen.height) == (1280, 720));
            PlayerPrefs.SetInt(PrefKeys.CurrentLevel, 3);
            SceneManager.LoadScene(GameplayScene.Name);
            WaitFor("the level description", () => GameManager.instance?.levelDescriptionPanel?.activeInHierarchy == true);
            var gm = GameManager.instance!;
            Frames(2);
            gm.OnClickOK();
            WaitFor("the level under way", () => gm.isGamePlay && Time.timeScale == 1f && gm.levelDescriptionPanel?.activeInHierarchy != true);
            WaitFor("the boards painted", () => EngineObject.FindObjectsOfType<BoardSign>().All(s => s.Paints > 0));
            var site = MarketLayout.Sites[0];
            var market = EngineObject.FindObjectsOfType<MarketPlace>().Single(m => m.PlaceName == site.PlaceName);
            var cash = PlayerPrefs.GetInt(PrefKeys.TotalCash);

            // The boards from the road, at a driver's eye height, while wheat sells dearer at the elevator.
            var stock = StockManager.Current!;
            stock.StartCoroutine(stock.ChangeWarehouseProductPrice(0, (int)StockManager.ProductNames.Wheat, 10f, 1.5f));
            var board = new Vector3(site.Board.X, 0f, site.Board.Y);
            var facing = Vector3.Transform(-Vector3.UnitZ, Rotation.Euler(0f, site.BoardYaw, 0f));
            Look(board + facing * 15f + new Vector3(-3f, 3.2f, 0f), board + new Vector3(-4.5f, 3.4f, 0f));
            Frames(2);
            _window.Shoot(Path.Combine(folder, "market-price-board.png"));
            Assert.Equal("35", stock.Warehouses[0].Products[0].PriceText!.text);
            WaitFor("the price back", () => stock.Warehouses[0].Products[0].Price == 25f);

            // The level's loaded trailer, once parked, moved into the lay-by heading east (its tractor stays in the yard).
            var kipper = gm.kipper!;
            WaitFor("the trailer parked", () => kipper.GetComponent<Rigidbody>()!.isKinematic);
            var bay = new Vector3(site.LayBy.Centre.X + 2f, 0.1f, site.LayBy.Centre.Y - 0.3f);
            kipper.transform.SetPositionAndRotation(bay, Rotation.Euler(0f, 90f, 0f));
            Physics.SyncTransforms();
            Look(bay + new Vector3(-9f, 6f, 9f), bay + new Vector3(3f, 1.5f, -2f));
            WaitFor("the load half tipped out", () => kipper.LoadShare < 0.55f);
            _window.Shoot(Path.Combine(folder, "market-sale-tipping.png"));
            WaitFor("the load sold", () => PlayerPrefs.GetInt(PrefKeys.TotalCash) != cash);
            Frames(2);
            _window.Shoot(Path.Combine(folder, "market-sale-sold.png"));

            // 1000 units of wheat at 25 for 40 units.
            Assert.Equal(cash + 625, PlayerPrefs.GetInt(PrefKeys.TotalCash));
            Assert.True(kipper.IsEmpty);
            Assert.Equal(0f, market.Unloaded);
        }
        finally
        {
            _window.FinishShots();
            _output.WriteLine($"screenshots in {folder}");
            Time.timeScale = 1f;
            Screen.SetResolution(WindowFixture.Width, WindowFixture.Height, false);
            for (var i = 0; i < 60 && (Screen.width, Screen.height) != (WindowFixture.Width, WindowFixture.Height); i++)
                host.Step();
            _window.Reset();
        }
    }

    /// <summary>Takes the camera from the vehicle and puts it at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    private static void Look(Vector3 eye, Vector3 target)
    {
        var rig = EngineObject.FindObjectOfType<vo_VehicleCamera>()!;
        rig.enabled = false;
        var d = Vector3.Normalize(target - eye);
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
        rig.transform.position = eye;
        rig.transform.rotation = Rotation.Euler(pitch, yaw, 0f);
        foreach (var child in rig.GetComponentsInChildren<Transform>())
        {
            if (child != rig.transform)
            {
                child.localPosition = Vector3.Zero;
                child.localRotation = Quaternion.Identity;
            }
        }
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _window.Window.Step();
    }

    /// <summary>Steps the window until <paramref name="condition"/> holds, for at most 1200 frames.</summary>
    private void WaitFor(string what, Func<bool> condition)
    {
        for (var i = 0; i < 1200 && !condition(); i++)
            _window.Window.Step();
        Assert.True(condition(), $"no {what} after 1200 frames");
    }
}
