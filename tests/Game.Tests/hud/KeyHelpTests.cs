/*
 * Opens and closes the key help panel with simulated key taps and reads back its three text
 * columns. The columns are compared line by line, so an action, its key and its pad button share
 * one row index. The steps form a chain: each tap toggles the state left by the one before.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.hud;

public class KeyHelpTests
{
    [Fact]
    public void F1ShowsEveryActionWithItsKeyAndPadButtonOverTheHudAndF1HidesIt()
    {
        using var hud = new HudFixture(prefs: p => p.SetString("KeyReset", "Y"));
        Assert.False(hud.Help.IsShown);
        hud.Tap(KeyCode.F1);
        Assert.True(hud.Help.IsShown);
        var panel = hud.Help.panel!.transform;
        Assert.Equal(hud.Hud.childCount - 1, panel.GetSiblingIndex()); // drawn last, over the HUD

        var rows = Lines(hud.Help.actionColumn!);
        var keys = Lines(hud.Help.keyColumn!);
        var pads = Lines(hud.Help.padColumn!);
        Assert.Equal(rows.Length, keys.Length);
        Assert.Equal(rows.Length, pads.Length);
        foreach (var action in KeyBindings.Actions)
        {
            // IndexOf gives -1 for a missing title, so the check below must come before the result
            // is used to index keys.
            var i = Array.IndexOf(rows, KeyBindings.Title(action));
            Assert.True(i >= 0, $"{action} is listed");
            Assert.Equal(KeyBindings.Name(KeyBindings.Get(action)), keys[i]);
        }
        Assert.Equal("Y", keys[Array.IndexOf(rows, "RESET MACHINE")]);
        Assert.Equal("ESC", keys[Array.IndexOf(rows, "PAUSE")]);
        Assert.Equal("PAD X", pads[Array.IndexOf(rows, "WORK ON / OFF")]);

        hud.Tap(KeyCode.F1);
        Assert.False(hud.Help.IsShown);
        hud.Tap(KeyCode.JoystickButton7);
        Assert.True(hud.Help.IsShown);
    }

    private static string[] Lines(Text t) => t.text.Split('\n');
}
