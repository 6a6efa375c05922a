using System.Collections;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// The first routines of play that run routines of their own (an autopilot's first turn at a row's end, which
/// runs its arcs inside) keep their callers in room made ready with the runtime, not made on that frame.
/// </summary>
public class NestedRoutineRoomTests
{
    private sealed class Owner : Behaviour
    {
    }

    /// <summary>Waits a frame, runs <paramref name="inner"/> inside, then ends.</summary>
    private sealed class Outer(IEnumerator inner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = null;
                    return true;
                case 1:
                    Current = inner;
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    private sealed class OneFrame : IEnumerator
    {
        private bool _waited;

        public object? Current => null;

        public bool MoveNext() => !_waited && (_waited = true);

        public void Reset() => throw new NotSupportedException();
    }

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
