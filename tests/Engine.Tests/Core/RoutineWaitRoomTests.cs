using static Furrow.Engine.Tests.Core.RoutineFixtures;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// The lists of routines waiting for a frame take turns (one is run while the other collects what waits on):
/// a burst of routines that made one of them grow (the start of a level) does not make the other grow later,
/// when a like burst lands on a frame of the other turn (the level's end, a machine's next turn).
/// </summary>
public class RoutineWaitRoomTests
{
    [Theory]
    // Frames between the bursts: the second lands on the same turn, and on the other.
    [InlineData(4)]
    [InlineData(5)]
    public void ALaterBurstOfRoutinesOnEitherTurnGrowsNothing(int framesBetween)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        const int routines = 40;
        var handles = new Coroutine[routines];
        for (var i = 0; i < routines; i++)
            handles[i] = owner.StartCoroutine(new OneFrame());
        for (var f = 0; f < framesBetween; f++)
            host.Step(0.02f);
        var burst = Enumerable.Range(0, routines).Select(_ => new OneFrame()).ToArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < routines; i++)
            owner.StartCoroutine(burst[i], handles[i]);
        for (var f = 0; f < 3; f++)
            host.Step(0.02f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(handles, co => Assert.True(co.IsDone));
        Assert.True(bytes == 0, $"a second burst of {routines} routines allocated {bytes} B");
    }
}
