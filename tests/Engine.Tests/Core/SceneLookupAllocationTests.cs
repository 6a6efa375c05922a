namespace Furrow.Engine.Tests.Core;

/// <summary>
/// Scene-wide look-ups for one object make no garbage: a behaviour that looks for a scene service every few
/// steps until one turns up (a wheel looking for the skid-mark renderer in a scene that has none) would
/// otherwise make garbage for as long as the scene runs.
/// </summary>
public class SceneLookupAllocationTests
{
    private sealed class Present : Behaviour
    {
    }

    private sealed class Missing : Behaviour
    {
    }

    [Fact]
    public void LookingForAnObjectAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        for (var i = 0; i < 5; i++)
        {
            var parent = new GameObject($"root {i}");
            new GameObject("child").transform.SetParent(parent.transform, false);
        }
        var present = new GameObject("holder").AddComponent<Present>();
        host.Step(0.02f);
        // Warm: each look-up once.
        _ = EngineObject.FindObjectOfType<Missing>();
        _ = EngineObject.FindObjectOfType<Present>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Missing? missing = null;
        Present? found = null;
        for (var i = 0; i < 100; i++)
        {
            missing = EngineObject.FindObjectOfType<Missing>();
            found = EngineObject.FindObjectOfType<Present>();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(missing);
        Assert.Same(present, found);
        Assert.True(bytes == 0, $"200 look-ups allocated {bytes} B");
    }
}
