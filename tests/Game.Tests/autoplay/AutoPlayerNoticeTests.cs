using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.autoplay;

/// <summary>The built-in driver reads and confirms notices as a player would, so none stays over the screen.</summary>
public class AutoPlayerNoticeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ItConfirmsTheTutorialsNoticesAndLeavesNoneOpen(int level)
    {
        GameplayScene.AutoPlay = true;
        try
        {
            using var f = new GameplayFixture(level);
            var openFor = 0f;
            var longest = 0f;
            string? seen = null;
            // 30 s covers the tutorial's guided stages (waits of 1 + 2 + 5 + 3 + 1 s between notices).
            for (var t = 0f; t < 30f; t += 0.05f)
            {
                f.Host.RunFor(0.05f, 0.05f);
                var shown = Notification.Showing;
                openFor = shown is not null && shown == seen ? openFor + 0.05f : 0f;
                seen = shown;
                longest = MathF.Max(longest, openFor);
            }
            Assert.True(longest <= 3f, $"a notice stayed open {longest:0.0} s");
            Assert.Equal(TutorialSystem.LastGuidedStage, TutorialSystem.instance!.Stage);
            Assert.Null(Notification.Showing);
        }
        finally
        {
            GameplayScene.AutoPlay = false;
        }
    }
}
