/*
 * Adds the CONTROLS button to the settings frame and builds the key page behind it as a second
 * dialog inside the settings panel. One KeyBindingPanel on the settings panel serves both: every
 * button and switch here calls it by method name, and it is handed the panel, the key labels, the
 * message and the two toggles to work with. The key labels and the message start empty, so the
 * component has to fill them. The page is hidden once it is built.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

public static partial class MenuUi
{
    /// <summary>
    /// The CONTROLS button of the settings and the page it opens (<see cref="KeyBindingPanel"/>): a key
    /// button per action with its fixed gamepad button beside it, the camera and focus switches, default
    /// keys and back.
    /// </summary>
    private static void BuildControls(GameObject settingsPanel, Transform settingsFrame)
    {
        // Sits on the settings panel, not on the page, so hiding the page does not deactivate the
        // component that has to open it again.
        var page = settingsPanel.AddComponent<KeyBindingPanel>();
        UiKit.Button(settingsFrame, "ControlsButton", "CONTROLS", UiKit.Neutral, new Vector2(-250f, -345f), new Vector2(460f, 90f), page,
            nameof(KeyBindingPanel.Open), 32);

        var (panel, f) = Dialog(settingsPanel.transform, "ControlsPanel", "CONTROLS", new Vector2(1060f, 960f));
        page.panel = panel;
        UiKit.Label(f, "ActionHeader", "ACTION", 26, UiKit.Title, new Vector2(-280f, 330f), new Vector2(400f, 40f), TextAnchor.MiddleLeft, FontStyle.Bold);
        UiKit.Label(f, "KeyHeader", "KEY", 26, UiKit.Title, new Vector2(80f, 330f), new Vector2(220f, 40f), style: FontStyle.Bold);
        UiKit.Label(f, "PadHeader", "GAMEPAD", 26, UiKit.Title, new Vector2(360f, 330f), new Vector2(260f, 40f), style: FontStyle.Bold);
        // The rows share the 490 units from the headers down to above the message, 62 apart at most.
        var step = MathF.Min(62f, 490f / Math.Max(1, KeyBindings.Actions.Length));
        for (var i = 0; i < KeyBindings.Actions.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            // With 10 actions the step is 49 and the rows run from 270 down to -171, just clear of
            // the message; with 7 it is capped at 62 and they end at -102.
            var y = 270f - i * step;
            UiKit.Label(f, action + "Label", KeyBindings.Title(action), 30, UiKit.Body, new Vector2(-280f, y), new Vector2(400f, step - 6f), TextAnchor.MiddleLeft,
                FontStyle.Bold);
            var key = UiKit.Button(f, action + "Key", "", UiKit.Neutral, new Vector2(80f, y), new Vector2(220f, step - 4f), page, nameof(KeyBindingPanel.Listen), 30);
            // Call 0 is the Listen call that UiKit.Button has just added. Its argument is the
            // row's index in KeyBindings.Actions, the same index keyLabels uses, so the two must
            // stay in step.
            key.onClick.persistentCalls[0].argument = i;
            page.keyLabels[i] = key.GetComponentInChildren<Text>();
            var pad = KeyBindings.Gamepad(action);
            UiKit.Label(f, action + "Pad", pad == KeyCode.None ? "-" : KeyBindings.Name(pad), 26, UiKit.Body, new Vector2(360f, y), new Vector2(260f, step - 6f));
        }
        page.message = UiKit.Label(f, "Message", "", 28, UiKit.Title, new Vector2(0f, -220f), new Vector2(980f, 44f));

        page.reverseSwingToggle = WideSwitch(f, "ReverseSwingToggle", "CAMERA SWINGS ROUND WHEN REVERSING", new Vector2(0f, -285f));
        page.reverseSwingToggle.onValueChanged.AddPersistentListener(page, nameof(KeyBindingPanel.SetReverseSwing));
        page.focusPauseToggle = WideSwitch(f, "FocusPauseToggle", "PAUSE WHEN THE WINDOW LOSES FOCUS", new Vector2(0f, -350f));
        page.focusPauseToggle.onValueChanged.AddPersistentListener(page, nameof(KeyBindingPanel.SetPauseOnFocusLoss));

        UiKit.Button(f, "DefaultKeysButton", "DEFAULT KEYS", UiKit.Secondary, new Vector2(-200f, -430f), new Vector2(340f, 80f), page,
            nameof(KeyBindingPanel.RestoreDefaults), 30);
        UiKit.Button(f, "ControlsBackButton", "BACK", UiKit.Primary, new Vector2(200f, -430f), new Vector2(340f, 80f), page, nameof(KeyBindingPanel.Close), 32);
        panel.SetActive(false);
    }

    private static Toggle WideSwitch(Transform parent, string name, string caption, Vector2 position)
    {
        var toggle = Switch(parent, name, caption, position);
        // Switch centres the pivot, so the wider box still sits on the given position, 380 units
        // to each side.
        toggle.Rect().sizeDelta = new Vector2(760f, 60f);
        return toggle;
    }
}
