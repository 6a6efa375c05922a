/*
 * Tests the shared coroutine runner: which clock its delays follow, that one runner persists
 * across scene loads, and that its routines can be stopped. The time scale and advert service are
 * set before a sequence starts.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.common;

public class CoroutineHandlerTests
{
    [Fact]
    public void AdvertSequenceRunsInRealTimeWhilePausedAndDelaysWaitForGameTime()
    {
        using var f = new GameFixture();
        AdvertisingService.Current = new AdvertisingService { ShowsAdverts = true };
        var log = new List<string>();
        // With game time stopped, only waits in real time can finish.
        Time.timeScale = 0f;
        CoroutineHandler.LoadAdsAysnc(4f, () => log.Add($"A@{Time.realtimeSinceStartup:0.0}"),
            () => log.Add($"B@{Time.realtimeSinceStartup:0.0}"));
        CoroutineHandler.DoDelay(3f, () => log.Add("C"));

        f.Host.RunFor(10f, 0.1f);
        // The first callback comes after one real second and the second 4 s later. C is absent, as
        // no game time has passed.
        Assert.Equal(new[] { "A@1.0", "B@5.0" }, log);

        Time.timeScale = 1f;
        // The paused 10 s do not count: 2.9 s is still short of 3, and 3.1 s is enough.
        f.Host.RunFor(2.9f, 0.1f);
        Assert.DoesNotContain("C", log);
        f.Host.RunFor(0.2f, 0.1f);
        Assert.Contains("C", log);
    }

    [Fact]
    public void TheRunnerIsCreatedOnceSurvivesLoadsAndStopAllStopsItsRoutines()
    {
        using var f = new GameFixture();
        SceneManager.RegisterScene("Empty", _ => { });
        var first = CoroutineHandler.instnace;
        Assert.Same(first, CoroutineHandler.instnace);
        var ran = false;
        CoroutineHandler.DoDelay(1f, () => ran = true);
        SceneManager.LoadScene("Empty");
        f.Host.Step();
        Assert.True(first.IsAlive);
        // Stopped after one frame, well before the 1 s delay ends.
        CoroutineHandler.StopAllCorotines();
        f.Host.RunFor(2f);
        Assert.False(ran);

        // A copy in a new scene removes itself.
        new GameObject("copy").AddComponent<CoroutineHandler>();
        f.Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<CoroutineHandler>());
    }

    [Fact]
    public void WithAServiceThatShowsNoAdvertsTheSequenceFollowsOnTheNextFrameInItsOrder()
    {
        using var f = new GameFixture();
        AdvertisingService.Current = new AdvertisingService();
        var log = new List<string>();
        Time.timeScale = 0f;
        CoroutineHandler.LoadAdsAysnc(4f, () => log.Add("A"), () => log.Add("B"));
        // Nothing runs inside the call itself, even without an advert to wait for.
        Assert.Empty(log);
        f.Host.Step(0.02f);
        Assert.Equal(new[] { "A", "B" }, log);
    }
}
