using System.Collections;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// A routine started over and over in play runs on the handle of its last, ended run: from an enumerator
/// that can run again, starting it makes no garbage, and it runs exactly as on a new handle.
/// </summary>
public class RoutineHandleReuseTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>Counts its frames: waits one frame per step, <see cref="Steps"/> steps, then ends.</summary>
    private sealed class Counter : IEnumerator
    {
        public int Steps = 2;
        public int Resumed;
        private int _left;

        public Counter Begin()
        {
            _left = Steps;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            Resumed++;
            return _left-- > 0;
        }

        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void AnEndedHandleRunsTheRoutineAgainWithoutGarbage()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        var routine = new Counter();
        var handle = owner.StartCoroutine(routine.Begin());
        for (var f = 0; f < 4; f++)
            host.Step(0.02f);
        Assert.True(handle.IsDone);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var run = 0; run < 10; run++)
        {
            var again = owner.StartCoroutine(routine.Begin(), handle);
            Assert.Same(handle, again);
            Assert.False(handle.IsDone);
            for (var f = 0; f < 3; f++)
                host.Step(0.02f);
            Assert.True(handle.IsDone);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each run: the start, two frames waited, the end.
        Assert.Equal(11 * 3, routine.Resumed);
        Assert.True(bytes == 0, $"ten runs on one handle allocated {bytes} B");
    }

    public static TheoryData<string> NotReusable => new() { "running", "another's", "stopped while waiting this frame" };

    [Theory]
    [MemberData(nameof(NotReusable))]
    public void AHandleThatCannotRunAgainGivesWayToANewOne(string why)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        var other = new GameObject("other").AddComponent<Host>();
        var first = new Counter { Steps = 5 };
        var handle = (why == "another's" ? other : owner).StartCoroutine(first.Begin());
        host.Step(0.02f);
        if (why == "another's")
            host.Step(0.02f);
        if (why.StartsWith("stopped", StringComparison.Ordinal))
            owner.StopCoroutine(handle);
        var resumedBefore = first.Resumed;

        var second = new Counter { Steps = 2 };
        var started = owner.StartCoroutine(second.Begin(), handle);
        for (var f = 0; f < 4; f++)
            host.Step(0.02f);

        Assert.NotSame(handle, started);
        // The new run went its own way once a frame, and the old one was not resumed by it.
        Assert.Equal(3, second.Resumed);
        Assert.True(started.IsDone);
        if (why.StartsWith("stopped", StringComparison.Ordinal))
            Assert.Equal(resumedBefore, first.Resumed);
    }
}
