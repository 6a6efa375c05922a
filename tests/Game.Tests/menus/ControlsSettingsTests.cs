/*
 * Works the key-binding page of the settings by clicking through the real menu and pressing keys,
 * then checks the labels, the message line and the stored preferences. Each test starts from
 * OpenControls, which brings the menu to the open page. A key is changed in two moves: a click on
 * an action's button makes the page wait for that action, and the next Tap is bound, refused or,
 * with Escape, ends the wait.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.menus;

public class ControlsSettingsTests
{
    private static void Consented(IPreferenceStore p) => p.SetInt(PrefKeys.Privacy, 1);

    private static KeyBindingPanel Page(MenuFixture f) => f.Menu.SettingPanel!.GetComponent<KeyBindingPanel>()!;

    private static string Message(MenuFixture f) => Page(f).message!.text;

    /// <summary>
    /// Press and release each get a step of their own, so the same key tapped twice in a row, as
    /// Escape is below, counts as two presses.
    /// </summary>
    private static void Tap(MenuFixture f, KeyCode key)
    {
        f.Host.PressKey(key);
        f.Host.Step();
        f.Host.ReleaseKey(key);
        f.Host.Step();
    }

    /// <summary>
    /// The test's own preferences are written after the consent flag and so could override it. The
    /// page is checked to be open here, so that a later failure is not one of getting there. The
    /// caller disposes the fixture.
    /// </summary>
    private static MenuFixture OpenControls(Action<IPreferenceStore>? prefs = null)
    {
        var f = new MenuFixture(p =>
        {
            Consented(p);
            prefs?.Invoke(p);
        });
        f.Menu.OnClickSetting();
        f.Host.Step();
        f.Click("SettingPanel/Frame/ControlsButton");
        Assert.True(Page(f).IsOpen);
        return f;
    }

    [Fact]
    public void EveryActionsRowStandsClearOfTheNextAndOfTheMessageBelow()
    {
        using var f = OpenControls();
        var frame = "SettingPanel/ControlsPanel/Frame/";
        var rows = KeyBindings.Actions.Select(a => f.Find(frame + a + "Key").GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        var message = f.Find(frame + "Message").GetComponent<RectTransform>()!.GetScreenRect();
        // Each row is compared with the one before it, in either direction, so it does not matter
        // which way the list runs. Touching edges pass: 0 to 40 beside 40 to 80 is fine, beside 39
        // to 79 is an overlap.
        for (var i = 1; i < rows.Count; i++)
            Assert.True(rows[i].yMax <= rows[i - 1].yMin || rows[i].yMin >= rows[i - 1].yMax, $"rows {i - 1} and {i} overlap");
        var last = rows[^1];
        Assert.True(last.yMax <= message.yMin || last.yMin >= message.yMax, $"the last row {last} overlaps the message {message}");
    }

    [Fact]
    public void PickingAnActionAndPressingAKeyBindsAndStoresIt()
    {
        using var f = OpenControls();
        var horn = f.Find("SettingPanel/ControlsPanel/Frame/HornKey");
        Assert.Equal("H", horn.GetComponentInChildren<Text>()!.text);
        f.Click(horn);
        Assert.Equal(PlayerAction.Horn, Page(f).Waiting);
        Tap(f, KeyCode.J);
        Assert.Null(Page(f).Waiting);
        Assert.Equal("J", f.Prefs.GetString("KeyHorn"));
        Assert.Equal("J", horn.GetComponentInChildren<Text>()!.text);
        Assert.Equal("HORN: J", Message(f));
    }

    [Fact]
    public void AKeyInUseIsRefusedWithWhatUsesIt()
    {
        using var f = OpenControls();
        f.Click("SettingPanel/ControlsPanel/Frame/ResetKey");
        // L already belongs to the hitch, so nothing may be stored and the button must still show
        // R.
        Tap(f, KeyCode.L);
        Assert.Equal("L is already used for LIFT HITCH", Message(f));
        Assert.False(f.Prefs.HasKey("KeyReset"));
        Assert.Equal("R", f.Find("SettingPanel/ControlsPanel/Frame/ResetKey").GetComponentInChildren<Text>()!.text);

        f.Click("SettingPanel/ControlsPanel/Frame/ResetKey");
        // The driving keys are taken too, and the message names that use in the same way.
        Tap(f, KeyCode.W);
        Assert.Equal("W is already used for DRIVE FORWARD", Message(f));
    }

    [Fact]
    public void TheSwitchesStoreTheCameraSwingAndTheFocusPauseAndDefaultKeysRestoresAll()
    {
        // Starts with a key that is not the default, so that restoring the defaults has something
        // to undo.
        using var f = OpenControls(p => p.SetString("KeyWork", "Q"));
        var swing = f.Find("SettingPanel/ControlsPanel/Frame/ReverseSwingToggle").GetComponent<Toggle>()!;
        var focus = f.Find("SettingPanel/ControlsPanel/Frame/FocusPauseToggle").GetComponent<Toggle>()!;
        Assert.True(swing.isOn && focus.isOn);
        f.Click(swing.gameObject);
        f.Click(focus.gameObject);
        // The fallback passed here is 1, so reading 0 proves that the click really stored a value.
        Assert.Equal(0, f.Prefs.GetInt(PlaySettings.CameraReverseSwingKey, 1));
        Assert.Equal(0, f.Prefs.GetInt(PlaySettings.PauseOnFocusLossKey, 1));
        Assert.False(PlaySettings.CameraReverseSwing);
        Assert.False(PlaySettings.PauseOnFocusLoss);
        Assert.Equal("Q", f.Find("SettingPanel/ControlsPanel/Frame/WorkKey").GetComponentInChildren<Text>()!.text);

        f.Click("SettingPanel/ControlsPanel/Frame/DefaultKeysButton");
        Assert.True(PlaySettings.CameraReverseSwing && PlaySettings.PauseOnFocusLoss);
        // The toggles on the open page must follow the restored settings, not only the stored
        // values.
        Assert.True(swing.isOn && focus.isOn);
        Assert.Equal(KeyCode.E, KeyBindings.Get(PlayerAction.Work));
        Assert.Equal("E", f.Find("SettingPanel/ControlsPanel/Frame/WorkKey").GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void BackReturnsToTheSettingsAndLeavingTheSettingsClosesThePage()
    {
        using var f = OpenControls();
        f.Click("SettingPanel/ControlsPanel/Frame/ControlsBackButton");
        Assert.False(Page(f).IsOpen);
        Assert.Equal("settings", f.Panels);

        f.Click("SettingPanel/Frame/ControlsButton");
        // Leaves a key pick pending while the settings are closed by ShowMenu; on return the page
        // must be shut and the pick forgotten, or the next key pressed would be bound to the horn.
        f.Click("SettingPanel/ControlsPanel/Frame/HornKey");
        f.Menu.ShowMenu();
        f.Host.Step();
        f.Menu.OnClickSetting();
        f.Host.Step();
        Assert.False(Page(f).IsOpen);
        Assert.Null(Page(f).Waiting);
    }

    /// <summary>
    /// Each Escape goes back one level: the first drops the pick, the second closes the page, the
    /// third leaves the settings.
    /// </summary>
    [Fact]
    public void EscapeCancelsAKeyPickThenStepsBackToTheSettingsNotTheMainMenu()
    {
        using var f = OpenControls();
        f.Click("SettingPanel/ControlsPanel/Frame/HornKey");
        Tap(f, KeyCode.Escape);
        Assert.Null(Page(f).Waiting);
        Assert.True(Page(f).IsOpen);
        // Escape itself must not be taken as the new key, so the horn stays on H.
        Assert.Equal(KeyCode.H, KeyBindings.Get(PlayerAction.Horn));
        Assert.Equal("Nothing changed.", Message(f));

        Tap(f, KeyCode.Escape);
        Assert.False(Page(f).IsOpen);
        Assert.Equal("settings", f.Panels);
        Tap(f, KeyCode.Escape);
        Assert.Equal("menu", f.Panels);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void ThePageFitsTheWindow(int width, int height)
    {
        using var f = OpenControls();
        // The window is resized with the page already open, and the step lets the layout follow
        // before the rectangles are read.
        f.Host.ScreenSize = new Vector2(width, height);
        f.Host.Step();
        foreach (var s in f.Find("SettingPanel/ControlsPanel").GetComponentsInChildren<Selectable>())
        {
            var r = s.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height, $"{s.name} {r} outside {width}x{height}");
        }
        var button = f.Find("SettingPanel/Frame/ControlsButton").GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(button.xMin >= 0f && button.xMax <= width);
    }
}
