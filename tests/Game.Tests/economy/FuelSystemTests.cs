using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Tests.camera;
using Furrow.Game.Tests.vehicles;

namespace Furrow.Game.Tests.economy;

public class FuelSystemTests
{
    /// <summary>Runs the tank's consumption step in chosen fixed steps, as the vehicle does while its throttle is applied.</summary>
    private sealed class Burner : Behaviour
    {
        public FuelSystem? tank;
        public int steps;

        protected override void FixedUpdate()
        {
            if (steps <= 0 || tank is null)
                return;
            steps--;
            tank.ReduceFuel();
        }
    }

    /// <summary>A bare tank on a stand-in tractor: the tractor's slot, a fake vehicle, and a burner.</summary>
    private sealed class TankRig : IDisposable
    {
        private readonly GameFixture _fixture = new();

        public TankRig(float start, float max, float rate)
        {
            Machine = new GameObject("Machine");
            Vehicle = Machine.AddComponent<FakeVehicle>();
            Tractor = Machine.AddComponent<TractorController>();
            Tank = Machine.AddComponent<FuelSystem>(f =>
            {
                f.startFuel = start;
                f.maxFuel = max;
                f.fuelConsumptionRate = rate;
            });
            Burner = Machine.AddComponent<Burner>(b => b.tank = Tank);
            Step();
        }

        public GameObject Machine { get; }

        public FakeVehicle Vehicle { get; }

        public TractorController Tractor { get; }

        public FuelSystem Tank { get; }

        public Burner Burner { get; }

        public HeadlessHost Host => _fixture.Host;

        /// <summary>One frame holding exactly one fixed step.</summary>
        public void Step() => Host.Step(1, Time.fixedDeltaTime);

        public void Dispose() => _fixture.Dispose();
    }

    [Theory]
    // start, max, rate (units/s), fixed steps of 0.02 s burned, level after, dry after
    [InlineData(150f, 100f, 2f, 0, 100f, false)]
    [InlineData(100f, 100f, 50f, 1, 99f, false)]
    [InlineData(10f, 100f, 2f, 25, 9f, false)]
    [InlineData(0.3f, 100f, 50f, 1, 0f, true)]
    [InlineData(0.3f, 100f, 50f, 2, -1f, true)]
    [InlineData(0f, 100f, 2f, 0, 0f, true)]
    [InlineData(-5f, 100f, 2f, 0, 0f, true)]
    public void TheTankBurnsAtItsRateAndReadsExactlyZeroWhenItRunsDry(float start, float max, float rate, int steps, float level, bool dry)
    {
        using var rig = new TankRig(start, max, rate);
        Assert.Equal(rig.Tank.ReduceFuel, rig.Tractor.FuelDelegate);
        rig.Burner.steps = steps;
        for (var i = 0; i < steps; i++)
            rig.Step();
        Assert.Equal(level, rig.Tank.startFuel, 4);
        Assert.Equal(dry, rig.Tank.IsFuelEnded);
        // Running dry takes the machine's drive away as well.
        Assert.Equal(dry, rig.Vehicle.isFuelEnded);
    }

    [Fact]
    public void RefuellingADryTankFillsItAndLetsTheMachineDriveAFullOneStaysAsItIs()
    {
        using var rig = new TankRig(0.3f, 100f, 50f);
        rig.Burner.steps = 1;
        rig.Step();
        Assert.True(rig.Tank.IsFuelEnded && rig.Vehicle.isFuelEnded);

        rig.Tank.BuyFuel();
        Assert.Equal((100f, false, false), (rig.Tank.startFuel, rig.Tank.IsFuelEnded, rig.Vehicle.isFuelEnded));
        rig.Tank.BuyFuel();
        Assert.Equal((100f, false, false), (rig.Tank.startFuel, rig.Tank.IsFuelEnded, rig.Vehicle.isFuelEnded));
    }

    [Fact]
    public void AHarvesterPublishesItsFuelStepAndAMachineWithoutAVehicleCannotBeRefuelled()
    {
        using var fixture = new GameFixture();
        var harvester = new GameObject("Harvester");
        var machine = harvester.AddComponent<HarvesterController>();
        var tank = harvester.AddComponent<FuelSystem>(f => f.startFuel = 50f);
        fixture.Host.Step();
        Assert.Equal(tank.ReduceFuel, machine.FuelDelegate);

        tank.BuyFuel();
        Assert.Contains(fixture.Host.Errors, e => e.StartsWith("Harvester (FuelSystem)", StringComparison.Ordinal));
        Assert.Equal(50f, tank.startFuel);
    }

    [Theory]
    [InlineData(VehicleIds.Tractor)]
    [InlineData(VehicleIds.Harvester)]
    public void EveryMachineStartsFullAndBurnsOnlyWhileItsThrottleIsApplied(int vehicle)
    {
        using var rig = new VehicleRig(vehicle);
        var tank = rig.Machine.GetComponent<FuelSystem>()!;
        rig.Seconds(1f);
        Assert.Equal(FuelTanks.Capacity, tank.startFuel);

        // 10 s at full throttle, then 10 s at a third: the burn follows the time the throttle is on, not how hard.
        var start = rig.Position;
        rig.Drive(throttle: 1f);
        rig.Seconds(10f);
        var flatOut = FuelTanks.Capacity - tank.startFuel;
        var distance = (rig.Position - start).Length();
        rig.Drive(throttle: 0.3f);
        rig.Seconds(10f);
        var gentle = FuelTanks.Capacity - tank.startFuel - flatOut;
        // Within one step's burn (float sums over 500 steps).
        var oneStep = FuelTanks.Burn * Time.fixedDeltaTime;
        Assert.Equal(10f * FuelTanks.Burn, flatOut, oneStep);
        Assert.Equal(10f * FuelTanks.Burn, gentle, oneStep);
        Assert.True(distance > 20f, $"should have driven away, {distance:0.0} m");

        // Rolling out and standing with the throttle released burns nothing, however far it rolls.
        var before = tank.startFuel;
        var rolledFrom = rig.Position;
        rig.Drive();
        rig.Seconds(8f);
        Assert.True((rig.Position - rolledFrom).Length() > 1f, "it rolls on a little");
        Assert.Equal(before, tank.startFuel);
        // Reversing burns as driving does.
        rig.Drive(throttle: -1f);
        rig.Seconds(2f);
        Assert.Equal(before - 2f * FuelTanks.Burn, tank.startFuel, oneStep);
    }

    [Fact]
    public void AMachineThatRunsDryLosesItsDriveButBrakesToAStandAndReportsItsRealSpeed()
    {
        using var rig = new VehicleRig(VehicleIds.Tractor);
        var tank = rig.Machine.GetComponent<FuelSystem>()!;
        rig.Drive(throttle: 1f);
        rig.Seconds(3f);
        Assert.True(rig.Car.speed > 5f, $"under way, at {rig.Car.speed}");

        // The last drops: the next step of throttle empties the tank.
        tank.startFuel = FuelTanks.Burn * Time.fixedDeltaTime * 0.5f;
        rig.Steps(1);
        Assert.True(tank.IsFuelEnded && rig.Car.isFuelEnded);
        Assert.Equal(0f, tank.startFuel);

        // Throttle held: no drive, it slows down, and the speed it reports follows the body.
        var fast = rig.BodySpeed;
        rig.Seconds(1f);
        Assert.All(rig.Wheels, w => Assert.Equal(0f, w.motorTorque));
        Assert.True(rig.BodySpeed < fast - 0.3f, $"no drive: from {fast} to {rig.BodySpeed}");
        // Measured at the start of the last step: one step behind the body while it slows.
        Assert.Equal(rig.BodySpeed, rig.Car.speed, 0.15f);
        Assert.Equal(0f, tank.startFuel);

        // The brakes still work: it stands within a few seconds and says so.
        rig.Drive(brake: 1f);
        rig.Seconds(3f);
        Assert.InRange(rig.BodySpeed, -0.05f, 0.05f);
        Assert.InRange(rig.Car.speed, -0.05f, 0.05f);
        Assert.All(rig.Wheels, w => Assert.True(w.brakeTorque > 0f));

        // Full again, it drives off.
        tank.BuyFuel();
        rig.Drive(throttle: 1f);
        rig.Seconds(2f);
        Assert.True(rig.Car.speed > 2f, $"refuelled it drives, at {rig.Car.speed}");
    }
}
