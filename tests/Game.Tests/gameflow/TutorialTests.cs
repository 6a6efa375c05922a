using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.gameflow;

public class TutorialTests
{
    /// <summary>One run of the game: the gameplay scene of level 1 on a preference store that outlives it.</summary>
    private sealed class Session : IDisposable
    {
        public Session(IPreferenceStore store)
        {
            Host = new HeadlessHost();
            PlayerPrefs.Store = store;
            AdvertisingService.Current = new AdvertisingService { ShowsAdverts = false };
            GameContent.Register();
            store.SetInt(PrefKeys.CurrentLevel, 1);
            SceneManager.LoadScene(GameplayScene.Name);
            Host.Step();
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public static GameManager Gm => GameManager.instance ?? throw new InvalidOperationException("no game manager");

        public static TutorialSystem Tutorial => TutorialSystem.instance ?? throw new InvalidOperationException("no tutorial");

        public static GameObject Panel => Gm.Notificationpanel;

        public static string Shown => Panel.activeSelf ? Panel.transform.GetChild(0).GetChild(1).GetComponent<Text>()!.text : "";

        public static Button ActionButton => Panel.transform.GetChild(0).GetChild(2).GetChild(2).GetComponent<Button>()!;

        public static bool HasAction => Panel.activeSelf && ActionButton.gameObject.activeSelf;

        public void Run(float seconds) => Host.RunFor(seconds, 0.05f);

        /// <summary>Runs frames until <paramref name="text"/> is up (at most <paramref name="maxSeconds"/>); returns the seconds taken.</summary>
        public float WaitForNotice(string text, float maxSeconds)
        {
            var waited = 0f;
            while (Shown != text)
            {
                Assert.True(waited < maxSeconds, $"notice \"{text}\" not shown within {maxSeconds} s (showing \"{Shown}\")");
                Run(0.05f);
                waited += 0.05f;
            }
            return waited;
        }

        /// <summary>Confirms the notice with its action button, as the player does.</summary>
        public void Confirm()
        {
            Assert.True(HasAction, "the notice has no action button");
            var rect = ActionButton.GetComponent<RectTransform>()!;
            Host.Click(RectTransformUtility.LocalPointToScreenPoint(rect, rect.rect.center));
        }

        public void Dispose() => Host.Dispose();
    }

    private static string Text(int i) => TutorialTexts.All[i];

    [Fact]
    public void TheGuidedStagesCarryOnAcrossRestartsAndStopOnceTheyAreDone()
    {
        var path = Path.Combine(Path.GetTempPath(), $"furrow-tutorial-{Guid.NewGuid():N}.db");
        try
        {
            // First run: the first notice a second after the task is read; confirming it brings the second.
            using (var store = new SqlitePreferenceStore(path))
            using (var s = new Session(store))
            {
                Assert.False(store.HasKey(PrefKeys.TutorialSystem));
                s.Run(3f);
                Assert.NotEqual(Text(0), Session.Shown); // not over the task panel
                Session.Gm.OnClickOK();
                var waited = s.WaitForNotice(Text(0), 3f);
                Assert.InRange(waited, 0.9f, 1.2f);
                Assert.True(Session.HasAction);
                s.Confirm();
                Assert.Equal(2, Session.Tutorial.Stage);
                s.WaitForNotice(Text(1), 3f);
            }

            // Second run: the unconfirmed second notice again, then the rest of the guided steps.
            using (var store = new SqlitePreferenceStore(path))
            using (var s = new Session(store))
            {
                Session.Gm.OnClickOK();
                s.WaitForNotice(Text(1), 3f);
                Assert.Equal(2, Session.Tutorial.Stage);
                s.Confirm();
                Assert.InRange(s.WaitForNotice(Text(2), 6f), 4.9f, 5.2f);
                s.Confirm();
                Assert.InRange(s.WaitForNotice(Text(3), 4f), 2.9f, 3.2f);
                s.Confirm();
                s.WaitForNotice(Text(4), 2f);
                Assert.False(Session.HasAction);
                Assert.Equal(TutorialSystem.LastGuidedStage, Session.Tutorial.Stage);
            }

            // Third run: done; nothing is shown and the stage stays 0.
            using (var store = new SqlitePreferenceStore(path))
            using (var s = new Session(store))
            {
                Session.Gm.OnClickOK();
                s.Run(12f);
                Assert.Equal(0, Session.Tutorial.Stage);
                Assert.DoesNotContain(Session.Shown, TutorialTexts.All);
            }
        }
        finally
        {
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*"))
                File.Delete(file);
        }
    }

    [Fact]
    public void AMissingTextIsSkippedAndAnActionStageWithoutOneMovesStraightOn()
    {
        using var s = new Session(new MemoryPreferenceStore());
        var texts = (string[])TutorialTexts.All.Clone();
        texts[1] = "";
        Session.Tutorial.AllText = texts;
        Session.Gm.OnClickOK();
        s.WaitForNotice(Text(0), 3f);
        s.Confirm();
        // Stage 2 has no text: after its 2 s the tutorial goes on to stage 3's 5 s wait.
        Assert.InRange(s.WaitForNotice(Text(2), 9f), 6.9f, 7.2f);
        Assert.Equal(3, Session.Tutorial.Stage);

        // Shorter than the designer promised: the hints past its end show nothing.
        Session.Tutorial.AllText = texts[..6];
        Notification.Note("before");
        Session.Tutorial.Attachment(4);
        Assert.Equal("before", Session.Shown);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    [InlineData(3, 7)]
    [InlineData(4, 8)]
    [InlineData(5, 9)]
    public void EachSituationShowsItsHintAtOnce(int situation, int text)
    {
        using var s = new Session(new MemoryPreferenceStore());
        Session.Gm.OnClickOK();
        Session.Tutorial.Attachment(situation);
        Assert.Equal(Text(text), Session.Shown);
        Assert.False(Session.HasAction);
    }

    [Fact]
    public void TheSecondSituationMovesTheTutorialToStageSevenWhateverItWas()
    {
        using var s = new Session(new MemoryPreferenceStore());
        Session.Gm.OnClickOK();
        s.WaitForNotice(Text(0), 3f);
        Session.Tutorial.Attachment(2);
        Assert.Equal(7, Session.Tutorial.Stage);
        Assert.Equal(Text(6), Session.Shown);
        // Stage 1's waiting routine was cancelled; stage 7's notice follows 5 s later.
        Assert.InRange(s.WaitForNotice(Text(11), 6f), 4.9f, 5.2f);
    }

    [Fact]
    public void NoNoticeComesOverTheLevelsEnd()
    {
        using var s = new Session(new MemoryPreferenceStore());
        Session.Gm.OnClickOK();
        s.Run(0.5f);
        Session.Gm.showlevelComplete();
        s.Run(2f);
        Assert.DoesNotContain(Session.Shown, TutorialTexts.All);
        Assert.Equal(1, Session.Tutorial.Stage);
    }

    [Fact]
    public void AGameNoticeStillOpenIsNotCoveredByTheNextStage()
    {
        using var s = new Session(new MemoryPreferenceStore());
        Session.Gm.OnClickOK();
        const string message = "The grain tank is full: empty it before the autopilot takes over.";
        Notification.Note(message);
        // The first stage's wait (1 s) is long over while the player reads.
        s.Run(3f);
        Assert.Equal(message, Session.Shown);

        // The player closes it; the tutorial's notice follows.
        var close = Session.Panel.transform.GetChild(0).GetChild(2).GetChild(1).GetComponent<RectTransform>()!;
        s.Host.Click(RectTransformUtility.LocalPointToScreenPoint(close, close.rect.center));
        s.WaitForNotice(Text(0), 1f);
    }

    [Fact]
    public void AnUnknownSituationShowsNothing()
    {
        using var s = new Session(new MemoryPreferenceStore());
        Session.Gm.OnClickOK();
        Notification.Note("before");
        Session.Tutorial.Attachment(9);
        Assert.Equal("before", Session.Shown);
        Assert.Equal(1, Session.Tutorial.Stage);
    }
}
