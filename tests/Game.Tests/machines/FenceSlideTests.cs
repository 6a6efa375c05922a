using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.machines;

/// <summary>
/// The harvester on the real farm, driven with the keyboard at an angle into field 0's hedge and the
/// headland fence: it slides along them instead of catching, and backs away free.
/// </summary>
public class FenceSlideTests
{
    /// <summary>Puts the active machine at rest at a ground point (x, z) with a heading (degrees, 0 north, 90 east).</summary>
    internal static void Place(GameplayFixture f, float x, float z, float heading)
    {
        var machine = f.Gm.ActivePlayer!.game_Object;
        var position = new Vector3(x, 0.05f, z);
        var rotation = Rotation.Euler(0f, heading, 0f);
        machine.transform.SetPositionAndRotation(position, rotation);
        var body = machine.GetComponent<Rigidbody>()!;
        body.position = position;
        body.rotation = rotation;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    /// <summary>Holds a key for a time, returning the machine's ground positions every 0.1 s.</summary>
    internal static List<Vector2> Hold(GameplayFixture f, KeyCode key, float seconds)
    {
        var t = f.Gm.ActivePlayer!.game_Object.transform;
        var path = new List<Vector2>();
        f.Host.PressKey(key);
        for (var i = 0; i < (int)(seconds / 0.1f); i++)
        {
            f.Host.RunFor(0.1f, 0.02f);
            path.Add(new Vector2(t.position.X, t.position.Z));
        }
        f.Host.ReleaseKey(key);
        f.Host.RunFor(1f, 0.02f);
        return path;
    }

    /// <summary>
    /// Start points 6 m from the west hedge (x = −30, running north), the east hedge (x = 30) and the north
    /// fence (z = 112, running east), heading 30° into them; the direction they should slide along (x, z).
    /// </summary>
    [Theory]
    [InlineData("west hedge", -23f, 50f, 330f, 0f, 1f, -30f)]
    [InlineData("east hedge", 23f, 50f, 30f, 0f, 1f, 30f)]
    [InlineData("north fence", -10f, 105f, 60f, 1f, 0f, 112f)]
    [InlineData("north fence, westwards", 10f, 105f, 300f, -1f, 0f, 112f)]
    public void DrivenAtAnAngleIntoAFenceOrHedgeItSlidesAlongAndBacksAwayFree(string what, float x, float z, float heading, float alongX, float alongZ, float wall)
    {
        using var f = new GameplayFixture(1);
        f.Gm.OnClickOK();
        f.Host.RunFor(4f, 0.02f);
        Place(f, x, z, heading);
        f.Host.RunFor(1f, 0.02f);
        var machine = f.Gm.ActivePlayer!.game_Object.transform;
        var along = new Vector2(alongX, alongZ);
        var start = new Vector2(machine.position.X, machine.position.Z);

        var forward = Hold(f, KeyCode.W, 10f);
        var slid = Vector2.Dot(forward[^1] - start, along);
        // Without catching it keeps going along the run at a good share of its speed (15 km/h for 10 s is 40 m).
        Assert.True(slid > 18f, $"{what}: slid only {slid:0.0} m along it");
        Assert.True(machine.up.Y > 0.95f, $"{what}: tipped");
        // It never went through: the root stays on its own side of the run (the run is across x or across z).
        var across = alongX == 0f;
        var startGap = (across ? x : z) - wall;
        Assert.All(forward, p => Assert.True(MathF.Sign((across ? p.X : p.Y) - wall) == MathF.Sign(startGap), $"{what}: went through at {p}"));
        var stuckAt = new Vector2(machine.position.X, machine.position.Z);
        var back = Hold(f, KeyCode.S, 5f);
        var backed = Vector2.Distance(back[^1], stuckAt);
        Assert.True(backed > 4f, $"{what}: backed only {backed:0.0} m away");
    }

    /// <summary>
    /// Driven along the strip beside a hedge or fence running north (at x = runX) with the header's outer end
    /// just inside the run's line, the machine meets the run's end: it is turned along the run and keeps
    /// going, and it backs away free. Level 1 is the harvester (6 m header), level 2 the tractor. Heading 0
    /// is north, 180 south.
    /// </summary>
    [Theory]
    [InlineData("east hedge, south end", 1, 27f, 34f, 0f, 30f, 15f)]
    [InlineData("east hedge, south end, nearer the strip", 1, 26.5f, 34f, 0f, 30f, 15f)]
    [InlineData("east hedge, south end, from rest touching it", 1, 26.8f, 38.5f, 0f, 30f, 15f)]
    [InlineData("west hedge, south end", 1, -27f, 34f, 0f, -30f, 15f)]
    [InlineData("west hedge, south end, nearer the strip", 1, -26.5f, 34f, 0f, -30f, 15f)]
    [InlineData("east hedge, north end", 1, 27f, 88f, 180f, 30f, 15f)]
    [InlineData("west hedge, north end", 1, -26.5f, 88f, 180f, -30f, 15f)]
    [InlineData("east boundary fence, south end", 1, 65.1f, 34f, 0f, 68f, 15f)]
    [InlineData("tractor, east hedge, south end", 2, 28.7f, 34f, 0f, 30f, 8f)]
    [InlineData("tractor, west hedge, north end", 2, -28.7f, 88f, 180f, -30f, 8f)]
    public void DrivenAlongAHedgeOrFenceIntoItsEndItIsTurnedAlongAndBacksAwayFree(string what, int level, float x, float z, float heading, float runX, float minGone)
    {
        using var f = new GameplayFixture(level);
        f.Gm.OnClickOK();
        f.Host.RunFor(4f, 0.02f);
        Place(f, x, z, heading);
        f.Host.RunFor(1f, 0.02f);
        var machine = f.Gm.ActivePlayer!.game_Object.transform;
        var along = heading < 90f ? 1f : -1f;

        var forward = Hold(f, KeyCode.W, 10f);
        var gone = (forward[^1].Y - z) * along;
        // The run's end is 8 m ahead: a machine that catches on it goes about 4 m.
        Assert.True(gone > minGone, $"{what}: went only {gone:0.0} m");
        Assert.All(forward, p => Assert.True(MathF.Sign(p.X - runX) == MathF.Sign(x - runX), $"{what}: went through at {p}"));
        Assert.True(machine.up.Y > 0.95f, $"{what}: tipped");
        var stopped = new Vector2(machine.position.X, machine.position.Z);
        var back = Hold(f, KeyCode.S, 5f);
        Assert.True(Vector2.Distance(back[^1], stopped) > 4f, $"{what}: backed only {Vector2.Distance(back[^1], stopped):0.0} m");
    }

    /// <summary>
    /// Driven straight at a hedge's point or across a fence, the machine stops in front of it (nothing drives
    /// through a hedge) and then backs away free: the wheels never hold it there.
    /// </summary>
    [Theory]
    [InlineData("east hedge's point", 1, 30f, 34f, 38f)]
    [InlineData("west hedge's point", 1, -30f, 34f, 38f)]
    [InlineData("the north fence", 1, 25.5f, 100f, 108f)]
    [InlineData("tractor, east hedge's point", 2, 30f, 34f, 40f)]
    public void DrivenStraightAtAHedgeOrFenceItStopsAndBacksAwayFree(string what, int level, float x, float z, float stopBefore)
    {
        using var f = new GameplayFixture(level);
        f.Gm.OnClickOK();
        f.Host.RunFor(4f, 0.02f);
        Place(f, x, z, 0f);
        f.Host.RunFor(1f, 0.02f);
        var machine = f.Gm.ActivePlayer!.game_Object.transform;

        var forward = Hold(f, KeyCode.W, 6f);
        Assert.All(forward, p => Assert.True(p.Y < stopBefore, $"{what}: went on to {p}"));
        var stopped = new Vector2(machine.position.X, machine.position.Z);
        var back = Hold(f, KeyCode.S, 5f);
        Assert.True(Vector2.Distance(back[^1], stopped) > 4f, $"{what}: backed only {Vector2.Distance(back[^1], stopped):0.0} m");
        Assert.True(machine.up.Y > 0.95f, $"{what}: tipped");
    }

    [Theory]
    [InlineData(-30f, 60f)]
    [InlineData(30f, 60f)]
    public void TheHedgesBesideFieldZeroLeaveRoomForTheHeaderOnTheOuterStrips(float hedgeX, float z)
    {
        using var f = new GameplayFixture(1);
        // A ray across from the field's edge to the hedge: nothing solid for 9 m.
        var edge = new Vector3(MathF.Sign(hedgeX) * 20f, 1f, z);
        Assert.False(Physics.Raycast(edge, new Vector3(MathF.Sign(hedgeX), 0f, 0f), 9f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.True(Physics.Raycast(edge, new Vector3(MathF.Sign(hedgeX), 0f, 0f), 11f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }
}
