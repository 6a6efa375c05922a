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

    /// <summary>Lifts or lowers the tractor's hitch (L on the keyboard too); harvesters have none.</summary>
    public void Lift()
    {
        var machine = GameManager.instance?.ActivePlayer?.game_Object;
        if (machine is null || !machine)
            return;
        machine.GetComponent<TractorController>()?.LiftingCultivator();
        AudioController.instance?.PlayOnButtonClick();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.H))
            Sound();
        if (Input.GetKeyDown(KeyCode.L))
            Lift();
    }
}
