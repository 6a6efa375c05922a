/*
 * Checks how an EngineEvent delivers a raise to its two kinds of listener: persistent ones, wired
 * to a target by method name, and delegates added from code. Target components log their calls in
 * a list or a counter, and the tests compare that record with the expected order. The cases also
 * cover listener changes in the middle of a raise, dead targets, unknown method names and garbage.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class EventTests
{
    public sealed class Target : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("ping");
        public void Take(string s) => Calls.Add("take " + s);
        public void Amount(int n) => Calls.Add("amount " + n);
        /// <summary>
        /// A plain int, so that counting a call allocates nothing and cannot disturb the
        /// measurement.
        /// </summary>
        public int Seen;
        public void Count(object o) => Seen++;
        public void CountNothing() => Seen++;
    }

    /// <summary>Trigger volumes raise their events every physics step: raising one must make no garbage.</summary>
    [Fact]
    public void RaisingAWiredEventAllocatesNothing()
    {
        using var h = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        var typed = new EngineEvent<object>();
        typed.AddPersistentListener(t, nameof(Target.Count));
        Action<object> code = _ => t.Seen++;
        typed.AddListener(code);
        var plain = new EngineEvent();
        plain.AddPersistentListener(t, nameof(Target.CountNothing));
        plain.AddListener(() => t.Seen++);
        var value = new object();
        // Three unmeasured raises let one-time work, such as resolving the method by name, happen
        // before the byte count starts.
        for (var i = 0; i < 3; i++)
        {
            typed.Invoke(value);
            plain.Invoke();
        }
        t.Calls.Clear();
        t.Calls.Capacity = 8;
        var seen = t.Seen;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            typed.Invoke(value);
            plain.Invoke();
            t.Calls.Clear();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 100 rounds of two events with two listeners each make 400 calls, which proves the
        // listeners really ran while nothing was allocated.
        Assert.Equal(seen + 400, t.Seen);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AListenerAddedOrRemovedDuringTheEventTakesEffectFromTheNextOne()
    {
        using var h = new HeadlessHost();
        var calls = new List<string>();
        var e = new EngineEvent<int>();
        Action<int> late = n => calls.Add("late " + n);
        Action<int> second = n => calls.Add("second " + n);
        e.AddListener(n =>
        {
            calls.Add("first " + n);
            if (n == 1)
            {
                // The raise with 1 keeps the listeners it began with, so second still gets 1 and
                // late does not. The nested raise with 2 already sees both changes and finishes
                // inside the first listener, so "late 2" lands before "second 1".
                e.AddListener(late);
                e.RemoveListener(second);
                e.Invoke(2);
            }
        });
        e.AddListener(second);
        e.Invoke(1);
        e.Invoke(3);
        Assert.Equal(new[] { "first 1", "first 2", "late 2", "second 1", "first 3", "late 3" }, calls);
    }

    [Fact]
    public void WiredCallsRunBeforeCodeListenersAndListenersCanBeRemoved()
    {
        using var h = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        var e = new EngineEvent();
        e.AddPersistentListener(t, nameof(Target.Ping));
        // The 3 is stored with the listener, since the event itself carries no argument.
        e.AddPersistentListener(t, nameof(Target.Amount), 3);
        void Code() => t.Calls.Add("code");
        e.AddListener(Code);
        e.Invoke();
        // Code is converted to a delegate here and again in AddListener; the two are equal by
        // method and target, so the same instance need not be kept.
        e.RemoveListener(Code);
        e.Invoke();
        Assert.Equal(new[] { "ping", "amount 3", "code", "ping", "amount 3" }, t.Calls);
    }

    [Fact]
    public void TypedEventsPassTheirArgumentAndSkipDestroyedTargets()
    {
        using var h = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        var e = new EngineEvent<string>();
        e.AddPersistentListener(t, nameof(Target.Take));
        e.Invoke("seed");
        EngineObject.DestroyImmediate(t.gameObject);
        e.Invoke("again");
        // The journal is still readable after the target is destroyed, and it shows that the
        // second raise never reached Take.
        Assert.Equal(new[] { "take seed" }, t.Calls);
    }

    [Fact]
    public void AMissingMethodIsAWarning()
    {
        using var h = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        var e = new EngineEvent();
        e.AddPersistentListener(t, "Nope");
        e.Invoke();
        // The bad name throws neither when wired nor when raised; the check accepts a warning from
        // either moment.
        Assert.Contains(h.Warnings, w => w.Contains("Nope"));
    }
}
