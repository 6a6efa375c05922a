using static Furrow.Engine.Tests.Core.RoutineFixtures;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// The first routines of play that run routines of their own (an autopilot's first turn at a row's end, which
/// runs its arcs inside) keep their callers in room made ready with the runtime, not made on that frame.
/// </summary>
public class NestedRoutineRoomTests
{
    [Theory]
    // Routines running nested ones at once: one, and a few (a machine's turn and the game's delayed panels).
    [InlineData(1)]
    [InlineData(4)]
    public void TheFirstNestedRoutinesOfARuntimeAllocateNothingForTheirCallers(int routines)
    {
        long bytes = -1;
        var done = false;
        // A thread of its own: the room is the thread's, and other tests on a pool thread may have grown it.
        var thread = new Thread(() =>
        {
            using var host = new HeadlessHost();
            var owner = new GameObject("owner").AddComponent<Owner>();
            var handles = Enumerable.Range(0, routines).Select(_ => owner.StartCoroutine(new OneFrame())).ToArray();
            for (var f = 0; f < 3; f++)
                host.Step(0.02f);
            var outers = Enumerable.Range(0, routines).Select(_ => new Outer(new OneFrame())).ToArray();

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < routines; i++)
                owner.StartCoroutine(outers[i], handles[i]);
            for (var f = 0; f < 4; f++)
                host.Step(0.02f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            done = handles.All(h => h.IsDone);
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the routines' thread did not end");

        Assert.True(done, "the routines ran to their end");
        Assert.True(bytes == 0, $"the first {routines} nested routines allocated {bytes} B");
    }
}
