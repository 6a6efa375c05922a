/*
 * Checks that gameplay pauses itself when the window loses the focus, and when it must not. The
 * tests set the static focus flag and step the host, since the loss is noticed in a frame.
 * Gameplay stops in that frame, but the pause panel comes up later, so tests wait for isPause
 * before reading its text. One loss causes one pause: the focus has to return, and a frame has to
 * see it, before the next loss counts.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.hud;

/// <summary>The window losing the focus (<see cref="Application.isFocused"/>, kept by the desktop host; set here directly).</summary>
public sealed class FocusPauseTests : IDisposable
{
    /// <summary>
    /// The flag is static and outlives the test, so without this reset later tests would start
    /// unfocused.
    /// </summary>
    public void Dispose() => Application.isFocused = true;

    private static string Reason(HudFixture hud) => hud.Gm.PausePanel.transform.Find("Frame/Reason")!.GetComponent<Text>()!.text;

    [Fact]
    public void LosingTheFocusInGameplayPausesAndThePausePanelSaysWhy()
    {
        using var hud = new HudFixture();
        Application.isFocused = false;
        hud.Host.Step();
        Assert.False(hud.Gm.isGamePlay);
        Assert.Equal(0f, Time.timeScale);
        hud.Host.WaitUntil("the pause panel", () => hud.Gm.isPause, 10f);
        Assert.Equal(FocusPause.Message, Reason(hud));

        // Resumed while the window still has no focus: no second pause for the same loss.
        hud.Gm.OnClickResume();
        hud.Host.Step(10);
        Assert.True(hud.Gm.isGamePlay);
        Assert.Equal(1f, Time.timeScale);

        // Focus back, then lost again: paused again.
        Application.isFocused = true;
        // This frame lets the game see the regained focus; without it the flag would go true and
        // false unnoticed, and the second loss would not count.
        hud.Host.Step();
        Application.isFocused = false;
        hud.Host.Step();
        Assert.False(hud.Gm.isGamePlay);
    }

    [Fact]
    public void ThePlayersOwnPauseShowsNoReason()
    {
        using var hud = new HudFixture();
        Application.isFocused = false;
        hud.Host.Step();
        hud.Host.WaitUntil("the pause panel", () => hud.Gm.isPause, 10f);
        // The first pause, caused by the focus, has left its message on the panel. The player's
        // own pause afterwards must clear it.
        hud.Gm.OnClickResume();
        Application.isFocused = true;
        hud.Host.Step();
        hud.Gm.OnClickPause();
        hud.Host.WaitUntil("the pause panel", () => hud.Gm.isPause, 10f);
        Assert.Equal("", Reason(hud));
    }

    [Fact]
    public void TheSettingTurnsItOff()
    {
        using var hud = new HudFixture(prefs: p => p.SetInt(PlaySettings.PauseOnFocusLossKey, 0));
        Application.isFocused = false;
        // A loss shows within one frame when the setting is on, so 30 frames without a pause are
        // ample.
        hud.Host.Step(30);
        Assert.True(hud.Gm.isGamePlay);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void OnlyGameplayPausesNotTheDescriptionNorTheCelebration()
    {
        // GameplayFixture is used directly because HudFixture presses OK and would skip the
        // description.
        using var game = new GameplayFixture();
        Assert.True(game.Gm.isLevelDescription);
        Application.isFocused = false;
        game.Host.Step(30);
        Assert.True(game.Gm.isLevelDescription);
        Assert.False(game.Gm.isPause);

        Application.isFocused = true;
        game.Gm.OnClickOK();
        game.Host.Step();
        game.Gm.isLevelComplete = true; // the last checkpoint passed: the celebration runs on the gameplay HUD
        Application.isFocused = false;
        game.Host.Step(30);
        Assert.True(game.Gm.isGamePlay);
    }
}
