using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Keys and gamepad buttons for the gameplay HUD's actions (<see cref="KeyBindings"/>): a press clicks
/// the action's on-screen button, so a key does exactly what the button does, and nothing while the
/// button is hidden (no implement to detach, no work to switch). It sits on the gameplay panel, so it
/// acts only while that panel is up; the bindings are read when it is enabled.
/// </summary>
public class ActionKeys : Behaviour
{
    /// <summary>The HUD button of each action, indexed by <see cref="PlayerAction"/>.</summary>
    public Button?[] buttons = new Button?[KeyBindings.Actions.Length];

    private readonly KeyCode[] _keys = new KeyCode[KeyBindings.Actions.Length];
    private readonly KeyCode[] _pads = new KeyCode[KeyBindings.Actions.Length];

    protected override void OnEnable() => Reload();

    /// <summary>Reads the bindings again (after a change in the settings).</summary>
    public void Reload()
    {
        for (var i = 0; i < KeyBindings.Actions.Length; i++)
        {
            _keys[i] = KeyBindings.Get(KeyBindings.Actions[i]);
            _pads[i] = KeyBindings.Gamepad(KeyBindings.Actions[i]);
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (Input.GetKeyDown(_keys[i]) || (_pads[i] != KeyCode.None && Input.GetKeyDown(_pads[i])))
                Run(KeyBindings.Actions[i]);
        }
    }

    /// <summary>Clicks the action's HUD button, if it is shown.</summary>
    public void Run(PlayerAction action)
    {
        var i = (int)action;
        var button = i < buttons.Length ? buttons[i] : null;
        if (!Alive(button) || !button!.gameObject.activeInHierarchy || !button.interactable)
            return;
        button.onClick.Invoke();
    }
}
