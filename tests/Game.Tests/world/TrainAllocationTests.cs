using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.world;

/// <summary>
/// The farm's trains come every few minutes for as long as a level is played: a train that ends its run gives
/// its cars to the next, so ending a run and sending the next train make only the train's own object (which
/// goes at the end of its run), not its cars, their bodies and their pictures again. The end of a run makes
/// nothing: the depot has room for the cars from the start, and the train's object goes without garbage.
/// </summary>
public class TrainAllocationTests
{
    /// <summary>Bytes the train's own object may cost (object, transform, behaviour, list of cars), made at its start and destroyed at its end.</summary>
    private const long TrainObjectBytes = 1536;

    [Fact]
    public void EndingARunAndSendingTheNextTrainMakeOnlyTheTrainsOwnObject()
    {
        using var game = new GameFixture();
        var world = new GameObject("World");
        FarmWorld.Build(world.transform);
        var timetable = world.GetComponentInChildren<TrainTimetable>()!;
        game.Host.Step(0.02f);
        // The runtime's one-off set-ups of a first reparent (an equality comparer for a list's search, the
        // physics' first requeue) are made here, as a level's loading makes them, not in the train's end.
        var holder = new GameObject("Holder");
        var block = new GameObject("Block");
        block.AddComponent<BoxCollider>();
        block.AddComponent<Rigidbody>().isKinematic = true;
        block.transform.SetParent(holder.transform, true);
        block.transform.SetParent(world.transform, true);
        EngineObject.Destroy(holder);
        game.Host.Step(0.02f);
        var first = timetable.Current!;
        var cars = first.TrainParts.Select(p => p.Part!).ToArray();

        // The first train stands at the halt, leaves and runs off the east end: the few seconds round its end.
        var ending = Window(game.Host, () => !first.IsAlive, 200f);
        // The second comes from the east end on the timetable: the seconds round its coming.
        var sending = Window(game.Host, () => timetable.Current != first, 200f);

        var second = timetable.Current!;
        Assert.Equal(2, timetable.Runs);
        Assert.Equal(cars, second.TrainParts.Select(p => p.Part!));
        Assert.All(cars, c => Assert.True(c.IsAlive && c.parent == second.transform));
        Assert.True(ending == 0, $"the end of the first run allocated {ending} B");
        Assert.True(sending <= TrainObjectBytes, $"sending the second train allocated {sending} B");
    }

    /// <summary>
    /// Steps 0.02 s frames until <paramref name="happened"/> holds (at most <paramref name="seconds"/>), then one
    /// second more; the bytes allocated from two seconds before it happened to the end.
    /// </summary>
    private static long Window(HeadlessHost host, Func<bool> happened, float seconds)
    {
        // The thread's counter before each of the last hundred frames, to look back two seconds.
        var ring = new long[100];
        var frames = 0;
        while (!happened())
        {
            if (frames >= seconds * 50)
                Assert.Fail($"waited {seconds} s");
            ring[frames % ring.Length] = GC.GetAllocatedBytesForCurrentThread();
            host.Step(0.02f);
            frames++;
        }
        var before = ring[frames % ring.Length];
        for (var i = 0; i < 50; i++)
            host.Step(0.02f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
