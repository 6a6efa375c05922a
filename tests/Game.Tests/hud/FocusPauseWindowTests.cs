using Furrow.Engine;
using Furrow.TestKit;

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
        hud.Host.WaitUntil("the pause panel", () => hud.Gm.isPause, 10f);
        Assert.Equal(FocusPause.Message, hud.Gm.PausePanel.transform.Find("Frame/Reason")!.GetComponent<Text>()!.text);

        hud.Host.Window.IsFocused = true;
        hud.Host.Step();
        Assert.True(Application.isFocused);
    }
}
