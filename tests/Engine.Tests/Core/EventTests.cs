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
    }

    [Fact]
    public void WiredCallsRunBeforeCodeListenersAndListenersCanBeRemoved()
    {
        using var h = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        var e = new EngineEvent();
        e.AddPersistentListener(t, nameof(Target.Ping));
        e.AddPersistentListener(t, nameof(Target.Amount), 3);
        void Code() => t.Calls.Add("code");
        e.AddListener(Code);
        e.Invoke();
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
        Assert.Contains(h.Warnings, w => w.Contains("Nope"));
    }
}
