/*
 * Checks the rules for keyboard and gamepad bindings: distinct defaults, refusal of keys already
 * taken, storage, and the way back to the defaults. KeyBindings is static and works on the
 * preference store, so each test first creates a GameFixture and keeps it until the end. A binding
 * is stored as text under "Key" plus the action's name, for example "KeyHorn" with the value "J".
 * Tests change it through TrySet or write the text directly, then read it back with Get.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.hud;

public class KeyBindingsTests
{
    [Fact]
    public void DefaultsAreDistinctAndClearOfTheFixedKeys()
    {
        using var _ = new GameFixture();
        var keys = KeyBindings.Actions.Select(KeyBindings.Get).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // The fixed keys, such as those for driving and pausing, cannot be rebound, so a default
        // that matched one would make a single key do two things.
        Assert.All(keys, k => Assert.DoesNotContain(KeyBindings.Fixed, f => f.Key == k));
        Assert.Equal(KeyCode.R, KeyBindings.Get(PlayerAction.Reset));
        Assert.Equal(KeyCode.V, KeyBindings.Get(PlayerAction.Camera));
        Assert.Equal(KeyCode.H, KeyBindings.Get(PlayerAction.Horn));
        Assert.Equal(KeyCode.L, KeyBindings.Get(PlayerAction.Lift));
        // Actions without a gamepad button are left out, since several None values would look like
        // duplicates. The help button is added because it is not among the actions.
        var pads = KeyBindings.Actions.Select(KeyBindings.Gamepad).Where(p => p != KeyCode.None).Append(KeyBindings.GamepadHelp).ToList();
        Assert.Equal(pads.Count, pads.Distinct().Count());
        Assert.DoesNotContain(KeyCode.JoystickButton0, pads); // the handbrake
        Assert.DoesNotContain(KeyCode.JoystickButton1, pads); // the back key
    }

    /// <summary>
    /// A refusal names the current owner of the key, be it another action or a fixed key. An
    /// action's own key is no conflict, and a gamepad button is refused as a kind of key, whether
    /// or not it is in use.
    /// </summary>
    [Theory]
    [InlineData(PlayerAction.Horn, KeyCode.J, true, "HORN: J")]
    [InlineData(PlayerAction.Horn, KeyCode.V, false, "V is already used for CAMERA VIEW")]
    [InlineData(PlayerAction.Work, KeyCode.W, false, "W is already used for DRIVE FORWARD")]
    [InlineData(PlayerAction.Reset, KeyCode.Escape, false, "ESC is already used for PAUSE")]
    [InlineData(PlayerAction.Reset, KeyCode.F1, false, "F1 is already used for KEY HELP")]
    [InlineData(PlayerAction.Reset, KeyCode.F3, false, "F3 is already used for FRAME TIMINGS")]
    [InlineData(PlayerAction.Horn, KeyCode.H, true, "HORN: H")] // its own key again
    [InlineData(PlayerAction.Horn, KeyCode.JoystickButton3, false, "PAD Y cannot be used for a key binding")]
    public void BindingAKeyStoresItUnlessItIsTaken(PlayerAction action, KeyCode key, bool ok, string message)
    {
        using var fixture = new GameFixture();
        var before = KeyBindings.Get(action);
        Assert.Equal(ok, KeyBindings.TrySet(action, key, out var said));
        Assert.Equal(message, said);
        // After a refusal the earlier binding still holds.
        Assert.Equal(ok ? key : before, KeyBindings.Get(action));
        // Nothing is written on a refusal, while rebinding the default key, as with H for the
        // horn, does store it.
        Assert.Equal(ok, fixture.Prefs.HasKey("Key" + action));
        if (ok)
            Assert.Equal(key.ToString(), fixture.Prefs.GetString("Key" + action));
    }

    [Fact]
    public void ASwapGoesThroughAFreeKeyAndRestoreDefaultsForgetsEveryBinding()
    {
        using var fixture = new GameFixture();
        // L belongs to the lift, so the horn cannot take it directly. Moving the lift to K frees L
        // for the horn, and from then on K is the taken key.
        Assert.False(KeyBindings.TrySet(PlayerAction.Horn, KeyCode.L, out _));
        Assert.True(KeyBindings.TrySet(PlayerAction.Lift, KeyCode.K, out _));
        Assert.True(KeyBindings.TrySet(PlayerAction.Horn, KeyCode.L, out _));
        Assert.Equal(KeyCode.L, KeyBindings.Get(PlayerAction.Horn));
        Assert.False(KeyBindings.TrySet(PlayerAction.Detach, KeyCode.K, out var msg));
        Assert.Equal("K is already used for LIFT HITCH", msg);

        // Restoring drops both changed bindings at once, so the horn and the lift return to H and
        // L without a clash.
        PlaySettings.RestoreDefaults();
        Assert.Equal(KeyCode.H, KeyBindings.Get(PlayerAction.Horn));
        Assert.Equal(KeyCode.L, KeyBindings.Get(PlayerAction.Lift));
    }

    /// <summary>
    /// "Mouse0" is the name of a real key code, yet it is not accepted as a stored binding either.
    /// </summary>
    [Theory]
    [InlineData("nonsense")]
    [InlineData("Mouse0")]
    [InlineData("")]
    public void AnUnreadableStoredKeyFallsBackToTheDefault(string stored)
    {
        using var fixture = new GameFixture();
        // The text is written past TrySet and its checks, so the reading side has to reject it.
        fixture.Prefs.SetString("KeyReset", stored);
        Assert.Equal(KeyCode.R, KeyBindings.Get(PlayerAction.Reset));
    }
}
