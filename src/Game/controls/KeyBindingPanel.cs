using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The CONTROLS page of the settings: pick an action's key button, press a key, and it is bound (or
/// refused with "X is already used for Y"); two switches for the camera's reverse swing and the pause
/// on losing the focus; a button for the default keys. It sits on the settings panel, so leaving the
/// settings closes the page and drops a pending key.
/// </summary>
public class KeyBindingPanel : Behaviour
{
    /// <summary>The page, over the rest of the settings.</summary>
    public GameObject? panel;

    /// <summary>The key shown on each action's button, indexed by <see cref="PlayerAction"/>.</summary>
    public Text?[] keyLabels = new Text?[KeyBindings.Actions.Length];

    /// <summary>What just happened (bound, refused, waiting for a key).</summary>
    public Text? message;

    public Toggle? reverseSwingToggle;
    public Toggle? focusPauseToggle;

    private PlayerAction? _waiting;

    /// <summary>The action waiting for its key; null when none.</summary>
    public PlayerAction? Waiting => _waiting;

    public bool IsOpen => panel is not null && panel.activeSelf;

    public void Open()
    {
        _waiting = null;
        Say("Pick an action, then press its new key.");
        Refresh();
        panel?.SetActive(true);
        AudioController.instance?.PlayOnButtonClick();
    }

    public void Close()
    {
        _waiting = null;
        panel?.SetActive(false);
        AudioController.instance?.PlayOnButtonClick();
    }

    protected override void OnDisable()
    {
        _waiting = null;
        panel?.SetActive(false);
    }

    /// <summary>The key button of action number <paramref name="action"/>: wait for its new key (again: cancel).</summary>
    public void Listen(int action)
    {
        if (action < 0 || action >= KeyBindings.Actions.Length)
            return;
        var a = KeyBindings.Actions[action];
        Refresh();
        if (_waiting == a)
        {
            _waiting = null;
            Say("Nothing changed.");
            return;
        }
        _waiting = a;
        if (keyLabels[action] is { } label)
            label.text = "...";
        Say("Press a key for " + KeyBindings.Title(a) + " (click it again to cancel).");
    }

    /// <summary>The back key on this page: cancels a pending key pick, else closes the page (back to the settings).</summary>
    public void Back()
    {
        if (_waiting is not null)
        {
            _waiting = null;
            Refresh();
            Say("Nothing changed.");
            return;
        }
        Close();
    }

    public void SetReverseSwing(bool on) => PlaySettings.CameraReverseSwing = on;

    public void SetPauseOnFocusLoss(bool on) => PlaySettings.PauseOnFocusLoss = on;

    /// <summary>Every key back to its default and both switches on.</summary>
    public void RestoreDefaults()
    {
        PlaySettings.RestoreDefaults();
        _waiting = null;
        Refresh();
        Say("Default keys restored.");
        AudioController.instance?.PlayOnButtonClick();
    }

    protected override void Update()
    {
        if (_waiting is not { } action)
            return;
        for (var key = KeyCode.None + 1; key < KeyCode.Mouse0; key++)
        {
            // Escape is the back key: it cancels the pick (see Back) and is never bound.
            if (key == KeyCode.Escape || !Input.GetKeyDown(key))
                continue;
            _waiting = null;
            KeyBindings.TrySet(action, key, out var said);
            Say(said);
            Refresh();
            return;
        }
    }

    /// <summary>Shows the bindings and switches as stored.</summary>
    public void Refresh()
    {
        for (var i = 0; i < keyLabels.Length && i < KeyBindings.Actions.Length; i++)
        {
            if (keyLabels[i] is { } label)
                label.text = KeyBindings.Name(KeyBindings.Get(KeyBindings.Actions[i]));
        }
        reverseSwingToggle?.SetIsOnWithoutNotify(PlaySettings.CameraReverseSwing);
        focusPauseToggle?.SetIsOnWithoutNotify(PlaySettings.PauseOnFocusLoss);
    }

    private void Say(string text)
    {
        if (message is not null)
            message.text = text;
    }
}
