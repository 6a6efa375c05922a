namespace Furrow.Engine;

/// <summary>
/// Input a test injects (through <see cref="HeadlessHost"/>'s key and pointer calls), which reach the
/// engine's input state directly; noted here is what the host itself acts on: F11, or Enter while Alt is
/// held, switches between a window and full screen, as on the desktop.
/// </summary>
internal sealed class InjectedInput : IHostInput
{
    private bool _altHeld;
    private bool _toggleAsked;

    public bool FullScreenToggleAsked { get; private set; }

    public void Note(KeyCode key, bool down)
    {
        if (key is KeyCode.LeftAlt or KeyCode.RightAlt)
            _altHeld = down;
        else if (down && (key == KeyCode.F11 || (key == KeyCode.Return && _altHeld)))
            _toggleAsked = true;
    }

    public void Poll(InputState input)
    {
        FullScreenToggleAsked = _toggleAsked;
        _toggleAsked = false;
    }
}
