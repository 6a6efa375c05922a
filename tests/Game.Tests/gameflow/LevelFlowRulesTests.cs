/*
 * Holds rules that span several steps of a level: a completion outlasts a late failure, the
 * countdown starts once, panels do not wait when adverts are off, and the finish point follows the
 * trailer alone. The flow tests play a real level through GameplayFixture. The finish point tests
 * use a scripted level and call the trigger methods directly with chosen colliders, so no physics
 * contact is needed.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.gameflow;

/// <summary>How completion, failure and the level description hang together.</summary>
public class LevelFlowRulesTests
{
    /// <summary>
    /// The failure comes either from an explicit call or from a countdown that expires, and both
    /// must be ignored once the level is won.
    /// </summary>
    [Theory]
    [InlineData("request")]
    [InlineData("countdown")]
    public void AFailureDuringTheCelebrationLeavesTheCompletionStanding(string how)
    {
        using var f = new GameplayFixture(3, p =>
        {
            p.SetInt(PrefKeys.UnlockLevel, 3);
            p.SetInt(PrefKeys.TotalCash, 500);
        });
        var gm = f.Gm;
        var events = new List<string>();
        // LevelEvent is static and outlives the fixture, so the finally block has to detach the
        // handler or it would go on collecting events from later tests.
        GameManager.LevelEvent += events.Add;
        try
        {
            gm.OnClickOK();
            gm.showlevelComplete();
            if (how == "countdown")
                gm.TimerCocoCall(1f); // the time runs out a moment after the last checkpoint
            // Lands in the middle of the celebration, which runs for about three seconds.
            f.Run(1.5f);
            if (how == "request")
                gm.showLevelFailed("time ran out");
            // Long enough for the rest of the celebration and the loading wait of about five
            // seconds, so whichever panel wins is on screen.
            f.Run(10f);
            Assert.True(gm.levelCompletePanel.activeSelf);
            Assert.False(gm.levelFailedPanel.activeSelf);
            // The 500 in store plus level 3's reward of 300, paid once.
            Assert.Equal(800, PlayerPrefs.GetInt(PrefKeys.TotalCash));
            Assert.Equal(4, PlayerPrefs.GetInt(PrefKeys.UnlockLevel));
            Assert.Contains("complete", events);
            Assert.DoesNotContain(events, e => e.StartsWith("failed"));
            Assert.Null(gm.FailureReason);
        }
        finally
        {
            GameManager.LevelEvent -= events.Add;
        }
    }

    [Theory]
    [InlineData("ok button")]
    [InlineData("back key")]
    public void LeavingTheDescriptionAnyWayStartsTheCountdownOnce(string how)
    {
        using var f = new GameplayFixture(1);
        var gm = f.Gm;
        // Both ways out must lead to the same state, so the test body is shared and only this step
        // differs.
        void Leave()
        {
            if (how == "ok button")
                f.Click(gm.levelDescriptionPanel!.transform.GetChild(0).Find("OkButton")!.gameObject);
            else
                f.Host.TapKey(KeyCode.Escape);
        }

        Leave();
        Assert.True(gm.isGamePlay);
        Assert.Equal("04 : 59", gm.TimerText.text);
        f.Run(10f);
        Assert.Equal("04 : 49", gm.TimerText.text);

        // Back to the description and out again: still the one countdown, never reset or doubled.
        gm.ShowLevelDescription();
        Leave();
        Assert.True(gm.isGamePlay);
        var seen = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            f.Run(0.5f);
            seen.Add(gm.TimerText.text);
        }
        // The digits are padded with zeros, so ordinal text order is time order, and a sorted copy
        // equals the list only if the clock never jumped up.
        Assert.Equal(seen.OrderByDescending(t => t, StringComparer.Ordinal), seen);
        // Forty half-second runs take 20 s from 04 : 49. A restarted countdown would read 04 : 39
        // and a doubled one 04 : 09.
        Assert.Equal("04 : 29", gm.TimerText.text);
    }
}

/// <summary>The desktop edition's advertising service shows nothing, so nobody waits for its adverts.</summary>
public class NoAdvertWaitTests
{
    [Fact]
    public void PanelsAndSceneLoadsFollowOnTheNextFrameWithTheRequestsStillMade()
    {
        using var f = new GameplayFixture(1, adverts: false);
        var gm = f.Gm;
        gm.OnClickOK();
        f.Ads.Clear();

        gm.showPause();
        Assert.True(gm.loadingPanel.activeSelf);
        // A single short frame is all the panel gets; with adverts on, the same change takes about
        // five seconds.
        f.Host.Step(0.02f);
        Assert.True(gm.PausePanel.activeSelf);
        Assert.Contains(f.Ads.Requests, r => r.Kind == AdRequestKind.Interstitial);

        gm.showLevelFailed("time ran out");
        f.Host.Step(0.02f);
        Assert.True(gm.levelFailedPanel.activeSelf);

        // Emptied again so that the first entry checked below is the first request made by
        // leaving.
        f.Ads.Clear();
        gm.OnClickHome();
        f.Host.Step(0.02f);
        Assert.True(SceneLoader.IsLoading || SceneManager.GetActiveScene().name == MenuScene.Name);
        Assert.Equal(AdRequestKind.Interstitial, f.Ads.Requests[0].Kind);
    }
}

/// <summary>The finish point waits for the level's trailer, whatever else stands in it.</summary>
public class FinishPointCountingTests
{
    /// <summary>
    /// Two checkpoints leave a further one to go on to once the first is passed.
    /// </summary>
    private static LevelData Level() => new(1, 100, "test", 0, new Spot(0f, -20f, 0f), 0,
        new CheckPointData(new Spot(30f, 0f, 0f), FinishPointActive: true),
        new CheckPointData(new Spot(60f, 0f, 0f), FinishPointActive: true));

    /// <summary>
    /// Gives the collider a body of its own and no tie to the trailer, so it stands for a machine
    /// that must not count.
    /// </summary>
    private static Collider Solid(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>();
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void AMachineStayingBesideTheTrailerDoesNotCancelThePendingCheck()
    {
        using var f = new LevelScriptFixture(Level());
        var gm = f.Gm;
        var trailer = EngineObject.Instantiate(LevelScriptFixture.Trailer()).GetComponentInChildren<BoxCollider>()!;
        var tractor = Solid("tractor");

        gm.FinishPointTriggerEnter(trailer);
        // The tractor reports after the trailer but before the next frame, when the pending check
        // is due; it must not wipe out what the trailer set.
        gm.FinishPointTriggerStay(tractor);
        f.Host.Step();
        Assert.Equal(2, gm.incr);
    }

    [Fact]
    public void TheTrailerCountsUntilItsLastColliderLeaves()
    {
        using var f = new LevelScriptFixture(Level());
        var gm = f.Gm;
        var trailer = EngineObject.Instantiate(LevelScriptFixture.Trailer());
        var bed = trailer.GetComponentInChildren<BoxCollider>()!;
        var drawbar = new GameObject("Drawbar");
        // Parenting makes the bar a second collider of the same trailer, which is therefore inside
        // as long as either one is.
        drawbar.transform.SetParent(trailer.transform, false);
        var bar = drawbar.AddComponent<BoxCollider>();
        var tractor = Solid("tractor");

        gm.FinishPointTriggerStay(bed);
        gm.FinishPointTriggerStay(bar);
        gm.FinishPointTriggerStay(tractor);
        Assert.True(gm.isFinish);
        // With the tractor and the bar gone the bed is still inside, so the finish holds until the
        // bed leaves too.
        gm.FinishPointTriggerExit(tractor);
        gm.FinishPointTriggerExit(bar);
        Assert.True(gm.isFinish);
        gm.FinishPointTriggerExit(bed);
        Assert.False(gm.isFinish);
    }
}
