/*
 * Pins down which callbacks a behaviour gets, in what order and how often, as objects are created,
 * switched on and off, parented or throw. Make builds Recorder objects that write into one shared
 * journal, Step runs frames of a chosen length, and For picks out one object's entries for
 * comparison. The frame length matters, because it decides how many fixed steps run. A separate
 * class measures that switching objects on and off makes no garbage.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every callback it gets into a shared journal as "name:Callback".</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Awake already writes here, so it must be filled in by the AddComponent callback and not
        /// after AddComponent returns.
        /// </summary>
        public List<string> Journal = null!;
        public Action<Recorder>? OnUpdateOnce;

        protected override void Awake() => Journal.Add(name + ":Awake");
        protected override void OnEnable() => Journal.Add(name + ":OnEnable");
        protected override void Start() => Journal.Add(name + ":Start");
        protected override void FixedUpdate() => Journal.Add(name + ":FixedUpdate");

        protected override void Update()
        {
            Journal.Add(name + ":Update");
            var once = OnUpdateOnce;
            // Cleared before the call, so the action runs once even if it throws, and one that it
            // sets itself is kept for the next Update.
            OnUpdateOnce = null;
            once?.Invoke(this);
        }

        protected override void LateUpdate() => Journal.Add(name + ":LateUpdate");
        protected override void OnDisable() => Journal.Add(name + ":OnDisable");
        protected override void OnDestroy() => Journal.Add(name + ":OnDestroy");
    }

    private static Recorder Make(List<string> journal, string name, bool active = true, bool enabled = true)
    {
        var go = new GameObject(name);
        // Done before the component is added, because adding one to an active object wakes it
        // immediately.
        if (!active)
            go.SetActive(false);
        // The callback runs ahead of Awake and OnEnable. Awake needs the journal, and a component
        // switched off here never gets OnEnable.
        return go.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.enabled = enabled;
        });
    }

    /// <summary>
    /// The colon is part of the match, so "x" does not pick up entries of an object called "xy".
    /// The prefix is then cut off: "a:Awake" becomes "Awake".
    /// </summary>
    private static List<string> For(List<string> journal, string name) =>
        journal.Where(e => e.StartsWith(name + ":")).Select(e => e[(name.Length + 1)..]).ToList();

    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenFixedUpdateLateInOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Make(journal, "a");
        // 0.02 s is exactly one fixed step, hence the single FixedUpdate.
        host.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, For(journal, "a"));
    }

    /// <summary>
    /// Each key has to match a case label in the test below; an unknown key creates no "x" and
    /// leaves its journal empty.
    /// </summary>
    public static TheoryData<string, string[]> CreationCases => new()
    {
        // Created during another object's Update: wakes at once, starts before its first Update, which is next frame.
        { "during-update", new[] { "Awake", "OnEnable", "Start", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" } },
        // Created inactive: nothing until activated.
        { "inactive", Array.Empty<string>() },
        // Created with the component switched off: Awake only.
        { "disabled", new[] { "Awake" } },
    };

    [Theory]
    [MemberData(nameof(CreationCases))]
    public void ObjectsCreatedAtDifferentMomentsGetTheirCallbacksOnce(string when, string[] expected)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = Make(journal, "spawner");
        switch (when)
        {
            case "during-update":
                spawner.OnUpdateOnce = _ => Make(journal, "x");
                break;
            case "inactive":
                Make(journal, "x", active: false);
                break;
            case "disabled":
                Make(journal, "x", enabled: false);
                break;
        }
        // Two frames are needed for the object made during Update: the first gives it Awake,
        // OnEnable, Start and LateUpdate, and only the second gives FixedUpdate and Update.
        host.Step(2, 0.02f);
        Assert.Equal(expected, For(journal, "x"));
    }

    [Fact]
    public void ActivatingLaterWakesOnceAndReEnablingDoesNotRestart()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Make(journal, "x", active: false);
        host.Step(0.02f);
        r.gameObject.SetActive(true);
        host.Step(0.02f);
        // These four switches happen between frames and call back at once, giving two OnDisable
        // and OnEnable pairs. Awake and Start belong to the first activation and do not come
        // again.
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        r.enabled = false;
        r.enabled = true;
        host.Step(0.02f);
        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate",
            "OnDisable", "OnEnable", "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate",
        }, For(journal, "x"));
    }

    [Fact]
    public void DeactivatingAParentStopsChildrenAndActiveInHierarchyFollows()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = Make(journal, "p");
        var child = Make(journal, "c");
        child.transform.SetParent(parent.transform);
        host.Step(0.02f);
        // Both objects have had their Start by now, so a "c:Start" found later could only be a
        // wrong second one.
        journal.Clear();

        parent.gameObject.SetActive(false);
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);
        host.Step(0.02f);
        // The parent is told before its child, and the frame stepped in between adds no entry for
        // either.
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable" }, journal);

        journal.Clear();
        parent.gameObject.SetActive(true);
        host.Step(0.02f);
        Assert.Contains("c:Update", journal);
        Assert.DoesNotContain("c:Start", journal);
    }

    [Fact]
    public void FixedUpdateRunsOncePerFixedStepAndCatchUpIsCapped()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Make(journal, "x");
        host.Step(0.1f); // five steps of 0.02 s
        Assert.Equal(5, For(journal, "x").Count(e => e == "FixedUpdate"));

        journal.Clear();
        host.Step(5f); // a long stall: catch-up stops at a third of a second
        var steps = For(journal, "x").Count(e => e == "FixedUpdate");
        // A third of a second holds 16.67 steps of 0.02 s; the range leaves room for rounding or
        // time carried over from the frame before.
        Assert.InRange(steps, 16, 17);
        Assert.Equal(1, For(journal, "x").Count(e => e == "Update"));
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsButNotFrames()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Make(journal, "x");
        host.Step(0.02f);
        // Drops the FixedUpdate of the normal first frame, which would fail the check below.
        journal.Clear();
        Time.timeScale = 0f;
        host.Step(10, 0.02f);
        Assert.DoesNotContain("FixedUpdate", For(journal, "x"));
        Assert.Equal(10, For(journal, "x").Count(e => e == "Update"));
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0f);
    }

    [Fact]
    public void BehavioursWithoutFrameOverridesAreNotInTheFrameLists()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 50; i++)
            new GameObject().AddComponent<Idle>();
        host.Step();
        // Fifty live components and a count of 0: what counts is the overridden frame callbacks,
        // not the number of components.
        Assert.Equal(0, host.Runtime.BehaviourCount);
    }

    /// <summary>
    /// Must stay empty: a single Update override here would put all fifty instances into the count.
    /// </summary>
    private sealed class Idle : Behaviour
    {
    }

    [Fact]
    public void ExceptionsInCallbacksAreLoggedAndOthersStillRun()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Added ahead of x, so if behaviours run in creation order, an exception that broke off
        // the pass would cost x its Update.
        new GameObject("bad").AddComponent<Thrower>();
        Make(journal, "x");
        host.Step(0.02f);
        Assert.Contains("Update", For(journal, "x"));
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>Signs and parts that switch on and off in play make no garbage doing so.</summary>
public class ActivationAllocationTests
{
    /// <summary>
    /// Counts in integers instead of journal strings, so the callbacks themselves allocate nothing.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Enables;
        public int Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void SwitchingAnObjectOnAndOffAllocatesNothing()
    {
        using var h = new HeadlessHost();
        var go = new GameObject("sign");
        var counter = go.AddComponent<Counter>();
        // A second component and a child with its own make each switch cover several components
        // and a level of hierarchy.
        go.AddComponent<Counter>();
        var child = new GameObject("label");
        child.transform.SetParent(go.transform, false);
        var inner = child.AddComponent<Counter>();
        h.Step();
        // Warm-up rounds, so that lists which grow on first use have their size before measuring.
        // They count in the totals below.
        for (var i = 0; i < 3; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One enable on creation, 3 from the warm-up and 100 measured make 104.
        Assert.Equal(104, counter.Enables);
        // Creation has no matching disable, so 3 and 100 make 103; the child gets each one through
        // its parent.
        Assert.Equal(103, inner.Disables);
        Assert.Equal(0, allocated);
    }
}
