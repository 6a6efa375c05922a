/*
 * Checks when a destroyed object really goes away and which callbacks it gets on the way, stepping
 * a HeadlessHost frame by frame. A Probe behaviour writes its callbacks into a plain list that can
 * still be read once the component is dead. Deferred Destroy calls are followed by a Step or
 * RunFor before the outcome is checked, while DestroyImmediate is checked straight after the call.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class DestroyTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Journal = new();
        protected override void Update() => Journal.Add("Update");
        protected override void OnDisable() => Journal.Add("OnDisable");
        protected override void OnDestroy() => Journal.Add("OnDestroy");
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        host.Step();
        EngineObject.Destroy(go);
        // Destroy only marks the object: it stays alive, and converts to true, until the next Step
        // ends, which is why the journal holds a second Update.
        Assert.True(go.IsAlive);
        Assert.True(go);
        host.Step();
        Assert.False(go.IsAlive);
        Assert.False(go);
        Assert.False(p.IsAlive);
        Assert.Equal(new[] { "Update", "Update", "OnDisable", "OnDestroy" }, p.Journal);
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        EngineObject.Destroy(go, 1f);
        host.RunFor(0.9f, 0.1f);
        Assert.True(go.IsAlive);
        // At scale 0 the five seconds add nothing to the 0.9 already waited; the last 0.2 then
        // carries the total past the 1 second delay.
        Time.timeScale = 0f;
        host.RunFor(5f, 0.1f);
        Assert.True(go.IsAlive);
        Time.timeScale = 1f;
        host.RunFor(0.2f, 0.1f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void DestroyImmediateRemovesTheWholeSubtreeNow()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        EngineObject.DestroyImmediate(parent);
        Assert.False(child.IsAlive);
        // Only the parent was named, yet the child gets both callbacks. No frame ran, so there is
        // no Update.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, probe.Journal);
        Assert.DoesNotContain(parent, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(p);
        host.Step();
        Assert.True(go.IsAlive);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal(new[] { "Update", "OnDisable", "OnDestroy" }, p.Journal);
    }

    [Fact]
    public void InactiveObjectsThatNeverWokeGetNoDestroyCallback()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        // Must come before AddComponent, which would otherwise wake the probe at once.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(go);
        Assert.Empty(p.Journal);
    }

    [Fact]
    public void DestroyingTheTransformAloneIsRefused()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        EngineObject.DestroyImmediate(go.transform);
        Assert.True(go.transform.IsAlive);
        // The refusal shows as a logged error, not as an exception.
        Assert.NotEmpty(host.Errors);
    }
}
