using System.Text;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The key help over the gameplay HUD: F1 (or the gamepad's Start) shows and hides a list of every
/// action with its key and gamepad button, as bound now. It sits on the gameplay panel, so it goes away
/// with it (pause, the end panels).
/// </summary>
public class KeyHelpOverlay : Behaviour
{
    /// <summary>The overlay shown and hidden.</summary>
    public GameObject? panel;

    /// <summary>Columns of the list: what, key, gamepad.</summary>
    public Text? actionColumn;
    public Text? keyColumn;
    public Text? padColumn;

    public bool IsShown => panel is not null && panel.activeSelf;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyBindings.HelpKey) || Input.GetKeyDown(KeyBindings.GamepadHelp))
            Toggle();
    }

    public void Toggle()
    {
        if (panel is null)
            return;
        var show = !panel.activeSelf;
        if (show)
            Fill();
        panel.SetActive(show);
    }

    /// <summary>The rows of the list: action, key, gamepad button.</summary>
    public static IEnumerable<(string Action, string Key, string Pad)> Rows()
    {
        yield return ("DRIVE / REVERSE", "W / S, UP / DOWN", "LEFT STICK, TRIGGERS");
        yield return ("STEER", "A / D, LEFT / RIGHT", "LEFT STICK");
        yield return ("HANDBRAKE", "SPACE", "PAD A");
        foreach (var action in KeyBindings.Actions)
        {
            var pad = KeyBindings.Gamepad(action);
            yield return (KeyBindings.Title(action), KeyBindings.Name(KeyBindings.Get(action)), pad == KeyCode.None ? "-" : KeyBindings.Name(pad));
        }
        yield return ("PAUSE", "ESC", "PAD B / PAD BACK");
        yield return ("KEY HELP", "F1", KeyBindings.Name(KeyBindings.GamepadHelp));
        yield return ("FULL SCREEN", "F11, ALT+ENTER", "-");
    }

    private void Fill()
    {
        var a = new StringBuilder();
        var k = new StringBuilder();
        var p = new StringBuilder();
        foreach (var (action, key, pad) in Rows())
        {
            a.Append(action).Append('\n');
            k.Append(key).Append('\n');
            p.Append(pad).Append('\n');
        }
        if (actionColumn is not null)
            actionColumn.text = a.ToString().TrimEnd('\n');
        if (keyColumn is not null)
            keyColumn.text = k.ToString().TrimEnd('\n');
        if (padColumn is not null)
            padColumn.text = p.ToString().TrimEnd('\n');
    }
}
