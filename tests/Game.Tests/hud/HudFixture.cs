/*
 * Brings the gameplay scene to the point where the HUD is in use and gives tests short ways to its
 * parts. The constructor loads the level through GameplayFixture, with the test's preferences set
 * on the way, applies a screen size if given, presses OK and steps two frames. The properties look
 * their component up at each access.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.hud;

/// <summary>The real gameplay scene past its description panel (OK pressed), with handles on the HUD's parts.</summary>
public sealed class HudFixture : IDisposable
{
    private readonly GameplayFixture _game;

    public HudFixture(int level = 1, Action<IPreferenceStore>? prefs = null, Vector2? screen = null)
    {
        _game = new GameplayFixture(level, p =>
        {
            prefs?.Invoke(p);
        });
        // The size is set ahead of the two frames below, so they already run with it.
        if (screen is { } size)
            Host.ScreenSize = size;
        Gm.OnClickOK();
        Host.Step();
        Host.Step();
    }

    public HeadlessHost Host => _game.Host;

    public GameManager Gm => _game.Gm;

    public IPreferenceStore Prefs => _game.Prefs;

    public Transform Hud => Gm.GamePlayPanel.transform;

    public MachineStatusHud Status => Gm.GamePlayPanel.GetComponent<MachineStatusHud>()!;

    public ActionKeys Keys => Gm.GamePlayPanel.GetComponent<ActionKeys>()!;

    public KeyHelpOverlay Help => Gm.GamePlayPanel.GetComponent<KeyHelpOverlay>()!;

    /// <summary>
    /// The path is relative to the gameplay panel; a wrong one throws with its name instead of
    /// failing later on a null.
    /// </summary>
    public GameObject Find(string path) => Hud.Find(path)?.gameObject ?? throw new ArgumentException("no HUD part " + path);

    /// <summary>A key pressed in one frame and released in the next.</summary>
    public void Tap(KeyCode key)
    {
        // The press needs a frame of its own to be seen, and the frame after the release lets the
        // same key be tapped again.
        Host.PressKey(key);
        Host.Step();
        Host.ReleaseKey(key);
        Host.Step();
    }

    public void Dispose() => _game.Dispose();
}
