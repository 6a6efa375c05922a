using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.TestKit;

namespace Furrow.Game.Tests.economy;

/// <summary>The fuel tank, its gauge, its notices and the farm's pump in the real gameplay scene.</summary>
public class FuelScenarioTests
{
    private sealed class Level : IDisposable
    {
        private readonly GameplayFixture _f;

        public Level(int level)
        {
            _f = new GameplayFixture(level, adverts: false);
            _f.Gm.OnClickOK();
            Run(0.5f);
        }

        public GameplayFixture F => _f;

        public IVehicleInput Vehicle => _f.Gm.ActivePlayer!;

        public GameObject Machine => Vehicle.game_Object;

        public FuelSystem Tank => Machine.GetComponent<FuelSystem>()!;

        public FuelGauge Gauge => _f.Gm.GamePlayPanel.GetComponent<FuelGauge>()!;

        public string Notice => _f.Gm.Notificationpanel.activeSelf
            ? _f.Gm.Notificationpanel.transform.GetChild(0).GetChild(1).GetComponent<Text>()!.text
            : "";

        /// <summary>Frames of one fixed step each.</summary>
        public void Run(float seconds) => _f.Host.RunFor(seconds, Time.fixedDeltaTime);

        /// <summary>Steps until <paramref name="done"/> holds, failing with <paramref name="what"/> after <paramref name="seconds"/>.</summary>
        public void WaitUntil(string what, Func<bool> done, float seconds) =>
            _f.Host.WaitUntil(what, done, seconds, Time.fixedDeltaTime);

        /// <summary>Sets the machine down at rest at a ground point, heading north, and lets it settle.</summary>
        public void PutAt(Vector2 at)
        {
            var position = new Vector3(at.X, 0.1f, at.Y);
            Machine.transform.SetPositionAndRotation(position, Quaternion.Identity);
            var body = Machine.GetComponent<Rigidbody>()!;
            body.position = position;
            body.rotation = Quaternion.Identity;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.WakeUp();
            Run(1f);
        }

        public void Hold(KeyCode key) => _f.Host.PressKey(key);

        public void Release(KeyCode key) => _f.Host.ReleaseKey(key);

        public void Dispose() => _f.Dispose();
    }

    private static Vector2 PumpPlace => FuelStation.StandingPlace.Centre;

    [Theory]
    [InlineData(3, 10f, false)]
    [InlineData(3, 0f, true)]
    [InlineData(1, 35f, false)]
    public void AMachineStandingAtThePumpFillsUpAtThePumpsRateAndDrivesOff(int level, float fuel, bool dry)
    {
        using var l = new Level(level);
        var pump = EngineObject.FindObjectOfType<FuelPump>()!;
        l.Tank.startFuel = fuel;
        if (dry)
        {
            // Run dry the way a machine does: the last drop burnt under throttle.
            l.Tank.startFuel = 0.001f;
            l.Hold(KeyCode.W);
            l.WaitUntil("the tank to run dry", () => l.Tank.IsFuelEnded, 1f);
            l.Release(KeyCode.W);
            Assert.Equal(FuelSystem.FuelEndedMessage, l.Notice);
            l.Run(0.2f);
            Assert.Equal(FuelGauge.EmptyTitle, l.Gauge.Reading);
            // The notice's button has the farm tow it to the pump.
            l.F.Click(l.F.Gm.Notificationpanel.transform.GetChild(0).GetChild(2).GetChild(2).gameObject);
            Assert.Equal(FuelSystem.TowedMessage, l.Notice);
            l.Run(1f);
        }
        else
        {
            l.PutAt(PumpPlace);
        }
        Assert.Equal(1, pump.MachinesInside);

        // Filling at 20 units a second: after the second spent settling the tank holds about 20 more.
        Assert.True(l.Tank.IsRefuelling);
        Assert.Equal(FuelGauge.RefuellingTitle, l.Gauge.Reading);
        Assert.InRange(l.Tank.startFuel, MathF.Max(fuel, 0f) + pump.refillRate * 0.9f, MathF.Max(fuel, 0f) + pump.refillRate * 1.1f);
        Assert.Equal(dry, l.Vehicle.isFuelEnded);

        l.WaitUntil("a full tank", () => l.Tank.startFuel >= l.Tank.maxFuel, 6f);
        Assert.False(l.Tank.IsFuelEnded || l.Vehicle.isFuelEnded);
        Assert.Equal(FuelSystem.RefilledMessage, l.Notice);
        l.Run(0.2f);
        Assert.False(l.Tank.IsRefuelling);
        Assert.Equal((100, FuelGauge.Title), (l.Gauge.Percent, l.Gauge.Reading));

        l.Hold(KeyCode.W);
        l.WaitUntil("driving off", () => l.Vehicle.speed > 1.5f, 4f);
    }

    [Fact]
    public void DrivingThroughThePumpsPlaceOrStandingWithAFullTankPoursNothing()
    {
        using var l = new Level(3);
        var pump = EngineObject.FindObjectOfType<FuelPump>()!;
        // Start a little south of the place and drive north through it at speed.
        l.PutAt(PumpPlace - new Vector2(0f, 14f));
        l.Tank.startFuel = 50f;
        l.Hold(KeyCode.W);
        var inside = false;
        var lowest = l.Tank.startFuel;
        for (var i = 0; i < 400 && l.Machine.transform.position.Z < FuelStation.StandingPlace.MaxZ + 6f; i++)
        {
            l.Run(Time.fixedDeltaTime);
            inside |= pump.MachinesInside > 0;
            Assert.False(l.Tank.IsRefuelling, $"poured at {l.Vehicle.speed:0.0} m/s");
            Assert.True(l.Tank.startFuel <= lowest, "the level never rises while driving through");
            lowest = l.Tank.startFuel;
        }
        Assert.True(inside, "drove through the pump's place");
        l.Release(KeyCode.W);

        // A nearly full tank standing there is left alone (no fill for a few drops, no notice).
        l.PutAt(PumpPlace);
        l.Tank.BuyFuel();
        l.Tank.startFuel = l.Tank.maxFuel * 0.99f;
        l.F.Gm.Notificationpanel.SetActive(false);
        l.Run(1f);
        Assert.Equal(l.Tank.maxFuel * 0.99f, l.Tank.startFuel, 3);
        Assert.Equal("", l.Notice);
    }

    [Fact]
    public void TheGaugeReadsTheTankAndWarnsOnceWhenItRunsLow()
    {
        using var l = new Level(2);
        Assert.Equal((100, FuelGauge.Title), (l.Gauge.Percent, l.Gauge.Reading));

        // A little above the low mark, then the throttle takes it under: one warning, the gauge blinks.
        l.Tank.startFuel = l.Tank.maxFuel * FuelSystem.LowShare + 0.2f;
        l.Hold(KeyCode.W);
        l.WaitUntil("the low-fuel warning", () => l.Notice == FuelSystem.LowFuelMessage, 3f);
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            l.Run(Time.fixedDeltaTime);
            seen.Add(l.Gauge.Reading);
        }
        Assert.Equal(new[] { FuelGauge.LowTitle, FuelGauge.Title }.Order(), seen.Order());
        Assert.Equal(20, l.Gauge.Percent);
        Assert.Equal(l.Tank.Share, l.Gauge.fill!.fillAmount, 4);
        Assert.Equal(l.Gauge.lowColor, l.Gauge.fill.color);
        l.F.Gm.Notificationpanel.SetActive(false);
        l.Run(1f);
        Assert.Equal("", l.Notice);
        l.Release(KeyCode.W);
        l.Run(1f);

        // 37.5 % reads 38 (halves to even), 12.5 % reads 12.
        foreach (var (share, percent) in new[] { (0.375f, 38), (0.125f, 12), (1f, 100) })
        {
            l.Tank.startFuel = l.Tank.maxFuel * share;
            l.Run(0.1f);
            Assert.Equal(percent, l.Gauge.Percent);
        }
    }

    [Fact]
    public void ADryHarvesterThatHasBrakedToAStandCutsNoMore()
    {
        using var l = new Level(1);
        var harvester = l.Machine.GetComponent<HarvesterController>()!;
        harvester.MachineTask();
        // Into the ripe field, cutting.
        l.Hold(KeyCode.W);
        l.WaitUntil("cutting in the field", () => EngineObject.FindObjectsOfType<MainTile>().Any(t => t.isHarvested && t.ParentID == 0), 20f);
        // The tank runs dry under way; the player brakes.
        l.Tank.startFuel = 0.001f;
        l.WaitUntil("the tank to run dry", () => l.Tank.IsFuelEnded, 1f);
        l.Release(KeyCode.W);
        l.Hold(KeyCode.S);
        l.Release(KeyCode.S);
        var body = l.Machine.GetComponent<Rigidbody>()!;
        l.WaitUntil("the harvester to stand and say so", () => body.velocity.Length() < 0.05f && l.Vehicle.speed <= 0f, 8f);

        // A ripe tile reaching the header of the standing machine is not cut.
        var tile = EngineObject.FindObjectsOfType<MainTile>().First(t => t.isRiped && !t.isHarvested && t.ParentID == 0);
        harvester.Receiver(tile.GetComponent<Collider>()!);
        Assert.False(tile.isHarvested);

        // Towed from the field to the pump, header and all, it fills up there.
        Assert.Equal(FuelSystem.FuelEndedMessage, l.Notice);
        l.F.Click(l.F.Gm.Notificationpanel.transform.GetChild(0).GetChild(2).GetChild(2).gameObject);
        l.Run(1f);
        Assert.Equal(1, EngineObject.FindObjectOfType<FuelPump>()!.MachinesInside);
        l.WaitUntil("a full tank", () => !l.Tank.IsFuelEnded && l.Tank.startFuel >= l.Tank.maxFuel, 6f);
        Assert.True(Vector2.Distance(new Vector2(l.Machine.transform.position.X, l.Machine.transform.position.Z), PumpPlace) < 0.5f,
            "it stands where it was set down: the header caught on nothing");
    }
}
