using System.Collections;
using Furrow.Engine;
using static Furrow.Engine.Tests.Core.RoutineFixtures;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// Starting a routine (a control's ramp at each key press, a machine's turn at each row end) costs its
/// handle and nothing more once warm, also when it runs routines of its own inside: what keeps the
/// callers of a nested routine is reused from routines that ended.
/// </summary>
public class RoutineAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartingARoutineAllocatesOnlyItsHandle(bool nested)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        const int routines = 20;
        IEnumerator Make() => nested ? new Outer(new OneFrame()) : new OneFrame();

        // Warm: one round of routines run to their end.
        for (var i = 0; i < routines; i++)
            owner.StartCoroutine(Make());
        for (var f = 0; f < 4; f++)
            host.Step(0.02f);

        var enumerators = Enumerable.Range(0, routines).Select(_ => Make()).ToArray();
        var started = new Coroutine[routines];
        // The handle's own size: the bare object, nothing it would make when built.
        var handle = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var handleBefore = GC.GetAllocatedBytesForCurrentThread();
            _ = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(Coroutine));
            handle = Math.Min(handle, GC.GetAllocatedBytesForCurrentThread() - handleBefore);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < routines; i++)
            started[i] = owner.StartCoroutine(enumerators[i]);
        for (var f = 0; f < 4; f++)
            host.Step(0.02f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - started.Length * handle;

        Assert.All(started, co => Assert.True(co.IsDone));
        Assert.True(bytes == 0, $"{routines} routines allocated {bytes} B besides their handles ({handle} B each)");
    }

    [Fact]
    public void StoppingAnObjectsRoutinesAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
        // Warm: routines started and stopped once each way.
        var first = Forever();
        owner.StartCoroutine(first);
        owner.StartCoroutine(Forever());
        owner.StopCoroutine(first);
        owner.StopAllCoroutines();

        var routines = Enumerable.Range(0, 6).Select(_ => Forever()).ToArray();
        var started = routines.Select(owner.StartCoroutine).ToArray();
        host.Step(0.02f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        owner.StopCoroutine(routines[2]);
        owner.StopAllCoroutines();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(started, co => Assert.True(co.IsDone));
        Assert.True(bytes == 0, $"stopping six routines allocated {bytes} B");
    }
}
