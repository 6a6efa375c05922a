using Furrow.Engine;

namespace Furrow.Game.Tests.hud;

/// <summary>The window itself losing the focus: the host's loop reports it, and gameplay pauses as on the desktop.</summary>
public sealed class FocusPauseWindowTests : IDisposable
{
    public void Dispose() => Application.isFocused = true;

    [Fact]
    public void ThePretendWindowLosingTheFocusPausesGameplayThroughTheHostsLoop()
    {
        using var hud = new HudFixture();
        Assert.True(hud.Gm.isGamePlay);
        hud.Host.Window.IsFocused = false;
        hud.Host.Step();
        Assert.False(Application.isFocused);
        Assert.False(hud.Gm.isGamePlay);
        Assert.True(hud.Host.StepUntil(() => hud.Gm.isPause, 60 * 10), "the pause panel shows within 10 s");
        Assert.Equal(FocusPause.Message, hud.Gm.PausePanel.transform.Find("Frame/Reason")!.GetComponent<Text>()!.text);

        hud.Host.Window.IsFocused = true;
        hud.Host.Step();
        Assert.True(Application.isFocused);
    }
}
