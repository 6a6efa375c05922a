/*
 * These tests pin down how trigger colliders report overlaps: who gets enter, stay and exit, in
 * what order and how often. Scenes are built with PhysicsKit inside a HeadlessHost, advanced by a
 * number of fixed steps, then judged by the journal of callback names that each ContactProbe
 * gathered. Tiles and Volume supply a row of probed static triggers and a kinematic trigger to
 * slide past them, with Mover doing the sliding. The host has to exist before any object is made,
 * and probes have to be attached before the steps whose callbacks they should record.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class TriggerTests
{
    /// <summary>
    /// Shifts the body by Velocity times the step length through MovePosition in each fixed step,
    /// so a kinematic body travels at constant speed. It needs a Rigidbody on the same object.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + Velocity * Time.fixedDeltaTime);
        }
    }

    /// <summary>A row of 1 m static trigger tiles along +x (centres at x = 0, 2, 4, ...), each with a probe.</summary>
    private static List<ContactProbe> Tiles(int count)
    {
        var probes = new List<ContactProbe>();
        for (var i = 0; i < count; i++)
        {
            // Tiles are 1 m wide on a 2 m pitch, leaving 1 m gaps. The 0.5 m volume fits inside a
            // gap, so it has left one tile before it reaches the next.
            var tile = PhysicsKit.Box("tile" + i, new Vector3(i * 2f, 0f, 0f), new Vector3(1f, 0.2f, 1f), trigger: true);
            probes.Add(tile.AddComponent<ContactProbe>());
        }
        return probes;
    }

    /// <summary>A kinematic trigger volume of 0.5 m that slides along +x at 2 m/s from x = −2.</summary>
    private static GameObject Volume(float speed = 2f)
    {
        var v = PhysicsKit.Box("volume", new Vector3(-2f, 0f, 0f), new Vector3(0.5f, 1f, 0.5f), mass: 1f, trigger: true);
        v.Body().isKinematic = true;
        v.AddComponent<Mover>().Velocity = new Vector3(speed, 0f, 0f);
        return v;
    }

    /// <summary>
    /// Only a stay equal to the entry just before it is dropped. Repeated enters or exits survive,
    /// so a callback raised twice still fails the comparison: enter, stay, stay, exit becomes
    /// enter, stay, exit, while enter, enter stays as it is.
    /// </summary>
    private static List<string> Compact(IEnumerable<string> journal)
    {
        // Runs of stays collapse to one entry, so sequences read "enter, stay, exit".
        var result = new List<string>();
        foreach (var j in journal)
        {
            if (result.Count > 0 && result[^1] == j && j.StartsWith("TriggerStay", StringComparison.Ordinal))
                continue;
            result.Add(j);
        }
        return result;
    }

    [Fact]
    public void AMovingVolumeEntersStaysInAndLeavesEachTileInTurn()
    {
        using var host = new HeadlessHost();
        var tiles = Tiles(4);
        var volume = Volume();
        var volumeProbe = volume.AddComponent<ContactProbe>();
        // At 0.02 s a step this is 5 s, or 10 m of travel, from x = −2 to x = 8. The last tile
        // sits at x = 6 and is left at 6.75, so its exit falls within the run.
        host.FixedSteps(250);

        foreach (var probe in tiles)
        {
            Assert.Equal(new[] { "TriggerEnter:volume", "TriggerStay:volume", "TriggerExit:volume" }, Compact(probe.Journal));
            // Centres within 0.75 m of each other overlap: 1.5 m of travel at 2 m/s, 37 steps less the enter step.
            var stays = probe.Of("TriggerStay").Count();
            Assert.InRange(stays, 35, 37);
        }
        var enters = volumeProbe.Of("TriggerEnter").ToList();
        // The volume's own probe must name the tiles in the order of their x positions, one enter
        // each.
        Assert.Equal(new[] { "TriggerEnter:tile0", "TriggerEnter:tile1", "TriggerEnter:tile2", "TriggerEnter:tile3" }, enters);
        Assert.Equal(4, volumeProbe.Of("TriggerExit").Count());
    }

    /// <summary>
    /// The wording matters: the test looks for "tile" and "volume" in these strings to work out
    /// which side is expected to survive.
    /// </summary>
    public static TheoryData<string> EndingsMidOverlap => new() { "disable tile collider", "destroy tile", "deactivate tile", "deactivate volume", "destroy volume" };

    [Theory]
    [MemberData(nameof(EndingsMidOverlap))]
    public void EndingAnOverlapMidWayRaisesExitOnTheSideThatIsStillThere(string ending)
    {
        using var host = new HeadlessHost();
        var tile = Tiles(1)[0];
        var volume = Volume(speed: 0f);
        // With zero speed and the volume placed on the tile before the first step, the overlap
        // starts at once and lasts until the chosen ending breaks it.
        volume.transform.position = Vector3.Zero;
        var volumeProbe = volume.AddComponent<ContactProbe>();
        host.FixedSteps(5);
        Assert.Equal("TriggerEnter:volume", tile.Journal[0]);
        Assert.Equal("TriggerEnter:tile0", volumeProbe.Journal[0]);

        switch (ending)
        {
            case "disable tile collider":
                tile.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "destroy tile":
                EngineObject.Destroy(tile.gameObject);
                break;
            case "deactivate tile":
                tile.gameObject.SetActive(false);
                break;
            case "deactivate volume":
                volume.SetActive(false);
                break;
            case "destroy volume":
                EngineObject.Destroy(volume);
                break;
        }
        host.FixedSteps(5);

        // Disabling only the collider leaves the tile's probe running, so in that case both sides
        // expect an exit. In the other four, the side that was destroyed or deactivated expects
        // none.
        var tileLives = ending.Contains("volume", StringComparison.Ordinal) || ending == "disable tile collider";
        var volumeLives = ending.Contains("tile", StringComparison.Ordinal);
        if (tileLives)
            Assert.Equal("TriggerExit:volume", tile.Journal[^1]);
        if (volumeLives)
            Assert.Equal("TriggerExit:tile0", volumeProbe.Journal[^1]);
        // One exit each, and nothing more after it.
        Assert.Equal(tileLives ? 1 : 0, tile.Of("TriggerExit").Count());
        Assert.Equal(volumeLives ? 1 : 0, volumeProbe.Of("TriggerExit").Count());

        if (ending == "disable tile collider")
        {
            // Switched back on while still overlapping: a fresh enter.
            tile.GetComponent<BoxCollider>()!.enabled = true;
            // The counts below are totals: the enter from the start of the test plus the one after
            // switching back on.
            host.FixedSteps(2);
            Assert.Equal(2, tile.Of("TriggerEnter").Count());
            Assert.Equal(2, volumeProbe.Of("TriggerEnter").Count());
        }
    }

    [Fact]
    public void StaticTriggersIgnoreStaticCollidersButSeeBodies()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsKit.Box("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true).AddComponent<ContactProbe>();
        PhysicsKit.Box("wall", new Vector3(1f, 1f, 0f));
        PhysicsKit.Ground();
        // These steps run before the crate exists, so an empty journal speaks for the static wall
        // and ground alone. The wall's centre lies well inside the zone, which spans y 0 to 2.
        host.FixedSteps(10);
        Assert.Empty(zone.Journal);
        // The crate's underside starts at y = 2.75, clear of the zone's top at 2, so it has to
        // fall in.
        PhysicsKit.Box("crate", new Vector3(-1f, 3f, 0f), new Vector3(0.5f), mass: 1f);
        host.FixedSteps(100);
        Assert.Equal("TriggerEnter:crate", zone.Journal[0]);
        Assert.DoesNotContain(zone.Journal, j => j.Contains("wall", StringComparison.Ordinal) || j.Contains("ground", StringComparison.Ordinal));
    }

    [Fact]
    public void TriggersPushNothingAndBodiesFallThroughThem()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        PhysicsKit.Box("slab", new Vector3(0f, 2f, 0f), new Vector3(10f, 0.5f, 10f), trigger: true);
        var crate = PhysicsKit.Box("crate", new Vector3(0f, 4f, 0f), mass: 1f);
        host.FixedSteps(150);
        // A centre near 0.5 means the crate lies on the ground. Held up by the slab, whose top is
        // at 2.25, it would have stopped near 2.75.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void CallbacksReachTheColliderObjectAndTheBodyObjectOnceEach()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsKit.Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<ContactProbe>();
        // Without gravity the cart keeps its height and crosses the zone in a straight line.
        Physics.gravity = Vector3.Zero;
        var cart = new GameObject("cart");
        cart.transform.position = new Vector3(-5f, 0f, 0f);
        var cartProbe = cart.AddComponent<ContactProbe>();
        var rb = cart.AddComponent<Rigidbody>();
        var bed = new GameObject("bed");
        bed.transform.SetParent(cart.transform, false);
        bed.AddComponent<BoxCollider>();
        var bedProbe = bed.AddComponent<ContactProbe>();
        // Same object as the body: must not get the callback twice.
        cart.AddComponent<BoxCollider>(b => b.center = new Vector3(0f, 0f, 0f));
        rb.velocity = new Vector3(2f, 0f, 0f);
        host.FixedSteps(250);
        // The cart hears of two colliders: its own, and the bed's because it holds the body that
        // the bed belongs to. The bed hears only of its own.
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerEnter:zone" }, cartProbe.Of("TriggerEnter"));
        Assert.Equal(new[] { "TriggerEnter:zone" }, bedProbe.Of("TriggerEnter"));
        // The zone is told the name of the collider's object, so the child shows up as "bed" and
        // not as the cart that carries its body.
        Assert.Equal(new[] { "TriggerEnter:bed", "TriggerEnter:cart" }, zone.Of("TriggerEnter"));
        Assert.Equal(2, zone.Of("TriggerExit").Count());
    }
}
