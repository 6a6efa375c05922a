using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Pauses the game when its window loses the focus, as the back key would, and says why on the pause
/// panel. Only from gameplay: it sits on the gameplay panel, so the description, loading, pause and end
/// panels are left alone, and it keeps out of the celebration after the last checkpoint. One pause per
/// loss of focus; the player's setting (<see cref="PlaySettings.PauseOnFocusLoss"/>) can turn it off.
/// </summary>
public class FocusPause : Behaviour
{
    public const string Message = "Paused: the window lost focus";

    /// <summary>The pause panel's line for the reason; cleared whenever gameplay comes back.</summary>
    public Text? reason;

    private bool _enabled = true;
    private bool _pausedForThisLoss;

    protected override void OnEnable()
    {
        _enabled = PlaySettings.PauseOnFocusLoss;
        if (reason is not null)
            reason.text = "";
    }

    protected override void Update()
    {
        if (Application.isFocused)
        {
            _pausedForThisLoss = false;
            return;
        }
        if (!_enabled || _pausedForThisLoss)
            return;
        var gm = GameManager.instance;
        if (gm is null || !gm.isGamePlay || gm.isLevelComplete)
            return;
        _pausedForThisLoss = true;
        gm.showPause();
        if (reason is not null)
            reason.text = Message;
    }
}
