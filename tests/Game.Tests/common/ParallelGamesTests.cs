/*
 * Checks that state which looks global, such as preferences, the current manager and the advert
 * service, belongs to the game running on its thread. Together starts two games and shares a
 * Barrier between them; each game calls Meet after every frame, so their frames interleave
 * closely. Both must call Meet equally often, or one is left waiting until the time limit. Results
 * come back as records that are compared after both threads have ended.
 */
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Tests.fields;

namespace Furrow.Game.Tests.common;

/// <summary>Two games stepped at once on two threads, frame by frame in step: each keeps its own state.</summary>
public class ParallelGamesTests
{
    /// <summary>
    /// Upper limit for each wait, so that a stuck game fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>Runs both games on threads of their own and returns what each saw.</summary>
    private static (T A, T B) Together<T>(Func<Barrier, T> a, Func<Barrier, T> b)
    {
        using var together = new Barrier(2);
        // Each thread writes only its own slot, and the slots are read after Join, so no lock is
        // needed.
        var results = new T[2];
        var errors = new Exception?[2];
        var threads = new[] { a, b }.Select((game, i) => new Thread(() =>
        {
            try
            {
                results[i] = game(together);
            }
            catch (Exception e)
            {
                // Kept for the test thread to report, since an exception that escapes a thread
                // ends the whole process.
                errors[i] = e;
                // The other game must not wait for this one at the next frame.
                try
                {
                    // The barrier may already be disposed if the test thread gave up waiting.
                    together.RemoveParticipant();
                }
                catch (Exception e2) when (e2 is InvalidOperationException or ObjectDisposedException)
                {
                }
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            Assert.True(t.Join(Bound), "the games did not finish");
        // Errors are raised before results are returned, as a failed game leaves its slot at the
        // default value.
        foreach (var e in errors)
        {
            if (e is not null)
                throw new Xunit.Sdk.XunitException("a game failed: " + e);
        }
        return (results[0], results[1]);
    }

    private static void Meet(Barrier together) => Assert.True(together.SignalAndWait(Bound), "the other game stopped stepping");

    private sealed record Level(int Index, int StoredLevel, bool Driver, bool OwnAds, int Requests, bool OwnManager);

    private static Level PlayLevel(int level, bool autoplay, bool pause, Barrier together)
    {
        // Set before the fixture is built, and on the game's own thread.
        GameplayScene.AutoPlay = autoplay;
        using var f = new GameplayFixture(level);
        var gm = f.Gm;
        var ads = f.Ads;
        Meet(together);
        gm.OnClickOK();
        for (var i = 0; i < 120; i++)
        {
            f.Host.Step(0.05f);
            Meet(together);
        }
        // Pausing asks this game's advert service for an advert; the other game's record stays empty.
        ads.Clear();
        // Both records are empty before either game can pause, so a request that strays into the
        // other game is not wiped by a late Clear.
        Meet(together);
        if (pause)
            gm.OnClickPause();
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step(0.05f);
            Meet(together);
        }
        return new Level(gm.level, PlayerPrefs.GetInt(PrefKeys.CurrentLevel), EngineObject.FindObjectOfType<AutoPlayer>() is not null,
            ReferenceEquals(ads, AdvertisingService.Current), ads.Requests.Count, ReferenceEquals(gm, GameManager.instance));
    }

    [Fact]
    public void TwoGameplayScenesAtDifferentLevelsKeepTheirOwnLevelDriverAdvertsAndManager()
    {
        var (a, b) = Together(t => PlayLevel(1, autoplay: true, pause: true, t), t => PlayLevel(3, autoplay: false, pause: false, t));
        // The exact number of requests does not matter, only that there is one, so the comparison
        // below reuses a.Requests. Level 1 has index 0 and is stored as 1.
        Assert.True(a.Requests > 0, "the pause asked for no advert");
        Assert.Equal(new Level(0, 1, true, true, a.Requests, true), a);
        Assert.Equal(new Level(2, 3, false, true, 0, true), b);
    }

    private sealed record Fields(int Reports, float LastBar, int CheckPoints, int Notices, bool Quiet);

    /// <summary>
    /// More than the larger field's 7 tiles, so both games can finish and still meet the same
    /// number of times.
    /// </summary>
    private const int Rounds = 8;

    private static Fields WorkField(int tiles, Barrier together)
    {
        using var kit = new FieldKit(tiles);
        Meet(together);
        // One tile a frame while there are tiles left; both games step the same frames.
        var field = kit.Tiles(0).ToArray();
        for (var i = 0; i < Rounds; i++)
        {
            if (i < field.Length)
                field[i].Seeding(MainTile.PlantsName.Corn);
            kit.Host.Step();
            Meet(together);
        }
        return new Fields(kit.Bar.Count, kit.Bar[^1], kit.CheckPoints, kit.Notices.Count, !kit.Host.Errors.Any());
    }

    [Fact]
    public void TwoFieldsWorkedAtOnceReportOnlyToTheirOwnGamesReceivers()
    {
        // Different tile counts make a mix-up visible: a report sent to the wrong game would
        // change 4 or 7.
        var (a, b) = Together(t => WorkField(4, t), t => WorkField(7, t));
        Assert.Equal(4, a.Reports);
        Assert.Equal(7, b.Reports);
        Assert.Equal((0f, 1), (a.LastBar, a.CheckPoints));
        Assert.Equal((0f, 1), (b.LastBar, b.CheckPoints));
        Assert.Equal((0, 0), (a.Notices, b.Notices));
        Assert.True(a.Quiet && b.Quiet);
    }
}
