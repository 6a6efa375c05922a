using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The HUD horn: sounds the active machine's horn slot, if it has one (H on the keyboard too).</summary>
public class HornButton : Behaviour
{
    public void Sound()
    {
        var gm = GameManager.instance;
        if (gm is null)
            return;
        gm.CheckDelegateValues();
        gm.hornDelegate?.Invoke();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.H))
            Sound();
    }
}
