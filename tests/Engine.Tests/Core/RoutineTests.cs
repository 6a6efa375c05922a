/*
 * Checks when coroutines and delayed calls resume, stop or fail, by stepping a headless engine by
 * hand. Each test opens a HeadlessHost before making its objects, starts work on a Host component,
 * then moves time on with Step or RunFor. The shared Wait iterator writes begin and end marks to
 * the component's Journal around one yield. IsDone says that a routine is over; the journal says
 * whether it got past its yield or was cut short.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = new();
    }

    private static Host Make() => new GameObject("r").AddComponent<Host>();

    /// <summary>
    /// Calling this runs none of its body, since it is an iterator: the begin mark appears only
    /// when the engine takes the routine's first step.
    /// </summary>
    private static IEnumerator Wait(List<string> journal, string tag, object yield)
    {
        journal.Add(tag + ":begin");
        yield return yield;
        journal.Add(tag + ":end");
    }

    [Fact]
    public void RealTimeWaitRunsWhilePausedAndScaledWaitDoesNot()
    {
        using var h = new HeadlessHost();
        var r = Make();
        Time.timeScale = 0f;
        var real = r.StartCoroutine(Wait(r.Journal, "real", new WaitForSecondsRealtime(4f)));
        var scaled = r.StartCoroutine(Wait(r.Journal, "scaled", new WaitForSeconds(3f)));

        // 3.9 s falls short of the 4 s wait and the next 0.2 s takes it to 4.1 s, so float drift
        // in the steps cannot decide the result.
        h.RunFor(3.9f, 0.1f);
        Assert.False(real.IsDone);
        h.RunFor(0.2f, 0.1f);
        Assert.True(real.IsDone);

        h.RunFor(60f, 0.5f);
        Assert.False(scaled.IsDone);
        Time.timeScale = 1f;
        h.RunFor(2.9f, 0.1f);
        Assert.False(scaled.IsDone);
        h.RunFor(0.2f, 0.1f);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void RoutineRunsAtOnceToItsFirstYieldAndNullWaitsOneFrame()
    {
        using var h = new HeadlessHost();
        var r = Make();
        r.StartCoroutine(Wait(r.Journal, "a", null!));
        Assert.Equal(new[] { "a:begin" }, r.Journal);
        h.Step();
        Assert.Equal(new[] { "a:begin", "a:end" }, r.Journal);
    }

    public static TheoryData<string> WaitKinds => new() { "fixed", "endofframe", "until", "nested", "handle" };

    [Theory]
    [MemberData(nameof(WaitKinds))]
    public void EveryKindOfYieldResumes(string kind)
    {
        using var h = new HeadlessHost();
        var r = Make();
        var flag = false;
        // "nested" hands over an iterator nobody has started, which the outer routine must drive;
        // the last arm, for "handle", starts a routine of its own first and yields its handle.
        object yield = kind switch
        {
            "fixed" => new WaitForFixedUpdate(),
            "endofframe" => new WaitForEndOfFrame(),
            "until" => new WaitUntil(() => flag),
            "nested" => Wait(r.Journal, "inner", new WaitForSeconds(0.5f)),
            _ => r.StartCoroutine(Wait(r.Journal, "other", new WaitForSeconds(0.5f))),
        };
        var co = r.StartCoroutine(Wait(r.Journal, "outer", yield));
        // Three steps make 0.06 s: enough for the frame-bound kinds, too little for the 0.5 s
        // waits, and flag is still false for "until".
        h.Step(3, 0.02f);
        if (kind is "fixed" or "endofframe")
        {
            Assert.True(co.IsDone);
            return;
        }
        Assert.False(co.IsDone);
        flag = true;
        h.RunFor(0.6f, 0.02f);
        Assert.True(co.IsDone);
        if (kind == "nested")
            Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:end", "outer:end" }, r.Journal);
    }

    [Fact]
    public void WaitWhileResumesWhenTheConditionTurnsFalse()
    {
        using var h = new HeadlessHost();
        var r = Make();
        var busy = true;
        var co = r.StartCoroutine(Wait(r.Journal, "w", new WaitWhile(() => busy)));
        h.Step(5);
        Assert.False(co.IsDone);
        busy = false;
        h.Step();
        Assert.True(co.IsDone);
    }

    [Fact]
    public void StopCoroutineAndStopAll()
    {
        using var h = new HeadlessHost();
        var r = Make();
        var a = r.StartCoroutine(Wait(r.Journal, "a", new WaitForSeconds(1f)));
        var b = r.StartCoroutine(Wait(r.Journal, "b", new WaitForSeconds(1f)));
        var c = r.StartCoroutine(Wait(r.Journal, "c", new WaitForSeconds(1f)));
        r.StopCoroutine(a);
        h.RunFor(0.5f);
        r.StopAllCoroutines();
        h.RunFor(1f);
        // A stopped routine also reports IsDone, so the missing end marks are what prove that none
        // ran on: the waits were due at 1 s and the clock has reached 1.5 s.
        Assert.True(a.IsDone && b.IsDone && c.IsDone);
        Assert.DoesNotContain(r.Journal, e => e.EndsWith(":end"));
    }

    [Theory]
    [InlineData("destroy", true)]
    [InlineData("deactivate", true)]
    [InlineData("disable-component", false)]
    public void RoutinesStopWithTheirObjectButNotWithTheComponentSwitch(string what, bool stops)
    {
        using var h = new HeadlessHost();
        var r = Make();
        var co = r.StartCoroutine(Wait(r.Journal, "a", new WaitForSeconds(0.5f)));
        switch (what)
        {
            case "destroy":
                EngineObject.Destroy(r.gameObject);
                break;
            case "deactivate":
                r.gameObject.SetActive(false);
                break;
            default:
                r.enabled = false;
                break;
        }
        h.RunFor(1f);
        Assert.True(co.IsDone);
        // IsDone holds in all three cases; the end mark tells them apart. With
        // "disable-component", stops is false, so the mark must be there.
        Assert.Equal(!stops, r.Journal.Contains("a:end"));
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndDoesNothing()
    {
        using var h = new HeadlessHost();
        var r = Make();
        r.gameObject.SetActive(false);
        var co = r.StartCoroutine(Wait(r.Journal, "a", null!));
        Assert.True(co.IsDone);
        Assert.Empty(r.Journal);
        Assert.NotEmpty(h.Warnings);
    }

    [Fact]
    public void InvokeAndCancelInvokeUseScaledTime()
    {
        using var h = new HeadlessHost();
        var r = Make();
        var calls = new List<string>();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        r.Invoke(A, 1f);
        r.Invoke(B, 0.5f);
        r.InvokeRepeating(() => calls.Add("rep"), 0.25f, 0.25f);
        // Calls fall due at 0.25 s (rep), 0.5 s (b, then rep) and 1 s (a), so 0.55 s gives three
        // of them and leaves a pending for CancelInvoke.
        h.RunFor(0.55f, 0.05f);
        Assert.Equal(new[] { "rep", "b", "rep" }, calls);
        // This delegate need not be the same object as the one given to Invoke; the two are equal
        // because they share method and target.
        r.CancelInvoke(A);
        Assert.False(r.IsInvoking(A));
        Time.timeScale = 0f;
        h.RunFor(5f, 0.1f);
        Assert.Equal(3, calls.Count);
        Time.timeScale = 1f;
        r.CancelInvoke();
        h.RunFor(2f);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void DestroyedBehavioursDropTheirInvokes()
    {
        using var h = new HeadlessHost();
        var r = Make();
        var called = false;
        r.Invoke(() => called = true, 0.5f);
        EngineObject.Destroy(r);
        h.RunFor(1f);
        Assert.False(called);
    }

    [Fact]
    public void AnExceptionInsideARoutineEndsItWithAnError()
    {
        using var h = new HeadlessHost();
        var r = Make();
        var co = r.StartCoroutine(Failing());
        h.Step(2);
        Assert.True(co.IsDone);
        Assert.Contains(h.Errors, e => e.Contains("bad step"));
    }

    /// <summary>
    /// The throw sits after the first yield, so StartCoroutine returns a handle normally and the
    /// exception surfaces in a later step.
    /// </summary>
    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("bad step");
    }
}
