/*
 * Exercises HarvesterController on a small field by calling its contact handlers directly instead
 * of driving over the tiles. The nested Rig builds the field, then one object carrying a fake
 * vehicle, animator, harvester and autopilot, and steps the host before it collects the tiles.
 * Tests switch the work on, set the speed, pass in a tile, field or trailer collider, and read the
 * tile flags and animator booleans. The last test sets up a tractor by itself to check its horn
 * and lift.
 */
using Furrow.Game.Content;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.machines;

public class HarvesterTests
{
    private sealed class Rig : IDisposable
    {
        private readonly GameFixture _f = new();

        /// <summary>
        /// Two columns by default give a tile to harvest and a neighbour that must stay untouched.
        /// </summary>
        public Rig(bool ripe = true, int columns = 2)
        {
            Manager = FieldBuilder.BuildAll(null, new[]
            {
                new FieldLayout { Name = "F", Position = new Vector3(0f, 0f, 20f), Rows = 1, Columns = columns, TileSize = 4f, StartRipe = ripe },
            });
            var go = new GameObject("Harvester");
            Vehicle = go.AddComponent<FakeVehicle>();
            Animator = go.AddComponent<Animator>();
            Harvester = go.AddComponent<HarvesterController>();
            Ai = go.AddComponent<vo_VehichleAI>();
            Host.Step();
            Tiles = EngineObject.FindObjectsOfType<MainTile>();
        }

        public HeadlessHost Host => _f.Host;
        public FieldsManager Manager { get; }
        public FakeVehicle Vehicle { get; }
        public Animator Animator { get; }
        public HarvesterController Harvester { get; }
        public vo_VehichleAI Ai { get; }
        public List<MainTile> Tiles { get; }

        public Collider TileCollider(int i) => Tiles[i].GetComponent<Collider>()!;

        public void Dispose() => _f.Dispose();
    }

    /// <summary>
    /// Harvesting needs the work switched on and a speed strictly above zero: 0.01 is enough, 0 is
    /// not. The last row drives forward with the work off, to show that speed alone does nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0.01f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(true, -2f, false)]
    [InlineData(false, 3f, false)]
    public void OnlyWorkingAndDrivingForwardHarvests(bool working, float speed, bool harvested)
    {
        using var r = new Rig();
        // The delegate toggles the work and returns the new state, so a single call on a fresh rig
        // must give true.
        if (working)
            Assert.True(r.Harvester.TaskCheckDelegate!());
        Assert.Equal(working, r.Animator.GetBool("IsStart"));
        r.Vehicle.speed = speed;
        r.Harvester.Receiver(r.TileCollider(0));
        Assert.Equal(harvested, r.Tiles[0].isHarvested);
        Assert.False(r.Tiles[1].isHarvested);
    }

    [Fact]
    public void TwoTilesInOneStepAreBothHarvestedAndReported()
    {
        using var r = new Rig();
        var reports = new List<float>();
        // Progress is static and would outlive this test, so the finally block resets it even if a
        // contact throws.
        FieldEvents.Progress = reports.Add;
        try
        {
            r.Harvester.MachineTask();
            r.Vehicle.speed = 2f;
            // No host step runs between the two contacts, so they fall in the same step. Each must
            // still give its own report, which is why two are expected.
            r.Harvester.Receiver(r.TileCollider(0));
            r.Harvester.Receiver(r.TileCollider(1));
        }
        finally
        {
            FieldEvents.Reset();
        }
        Assert.All(r.Tiles, t => Assert.True(t.isHarvested));
        Assert.Equal(2, reports.Count);
        Assert.Equal(StockManager.ProductNames.Wheat, r.Harvester.ProductName);
    }

    [Fact]
    public void AFullTankShowsThePipeOnTheFirstContact()
    {
        using var r = new Rig();
        // The amount is set directly to skip the filling. One contact is then enough to set both
        // isFilled and the pipe's IsDrop.
        r.Harvester.AmountStorage = 500f;
        r.Harvester.MachineTask();
        r.Vehicle.speed = 1f;
        r.Harvester.Receiver(r.TileCollider(0));
        Assert.True(r.Harvester.isFilled);
        Assert.True(r.Animator.GetBool("IsDrop"));
    }

    /// <summary>
    /// The offer needs a ripe field and an autopilot that is not already active; the second and
    /// third rows each break one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void EnteringARipeFieldOffersTheAutopilot(bool ripe, bool aiActive, bool offered)
    {
        using var r = new Rig(ripe);
        r.Vehicle.IsAIActive = aiActive;
        var area = GameObject.FindWithTag("FieldTag")!.GetComponent<Collider>()!;
        r.Harvester.OnTriggerEnterForTest(area);
        Assert.Equal(offered, r.Harvester.AIDelegate is not null);
        // With the offer, the autopilot also receives the transform of the field that was entered.
        if (offered)
            Assert.Same(area.transform, r.Ai.MeshTransfrom);
    }

    [Fact]
    public void ThePipeSwingsOutOnlyForTrailers()
    {
        using var r = new Rig();
        // The two boxes differ only in the name of their object, so the name decides which one
        // moves the pipe, in the spelling used here.
        var trailer = new GameObject("Trailler").AddComponent<BoxCollider>();
        var other = new GameObject("Tree").AddComponent<BoxCollider>();
        r.Harvester.ReceiverEnterSide(other);
        Assert.False(r.Animator.GetBool("IsDrop"));
        r.Harvester.ReceiverEnterSide(trailer);
        Assert.True(r.Animator.GetBool("IsDrop"));
        // Another object leaving the side must not fold the pipe while the trailer is still there.
        r.Harvester.ReceiverExitSide(other);
        Assert.True(r.Animator.GetBool("IsDrop"));
        r.Harvester.ReceiverExitSide(trailer);
        Assert.False(r.Animator.GetBool("IsDrop"));
    }

    [Fact]
    public void TheTractorHornAndHitchLift()
    {
        using var f = new GameFixture();
        var go = new GameObject("Tractor");
        var animator = go.AddComponent<Animator>();
        var tractor = go.AddComponent<TractorController>();
        f.Host.Step();
        // Nothing in this test assigns the horn, so the tractor must have set it up itself by the
        // end of the first step.
        Assert.NotNull(tractor.HornDelegate);
        // Each call flips the lift: the first raises it, the second lowers it again.
        tractor.LiftingCultivator();
        Assert.True(animator.GetBool("LiftUp"));
        tractor.LiftingCultivator();
        Assert.False(animator.GetBool("LiftUp"));
    }
}
