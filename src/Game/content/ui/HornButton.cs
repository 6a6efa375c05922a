using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The HUD's horn and lift buttons (keys through <see cref="ActionKeys"/>): the horn sounds the active
/// machine's horn slot, if it has one; the lift moves a tractor's hitch. Both show on the HUD what they
/// did (<see cref="MachineStatusHud"/>), so they read without sound.
/// </summary>
public class HornButton : Behaviour
{
    public MachineStatusHud? status;

    public void Sound()
    {
        var gm = GameManager.instance;
        if (gm is null)
            return;
        gm.CheckDelegateValues();
        gm.hornDelegate?.Invoke();
        status?.Horn();
    }

    /// <summary>Lifts or lowers the tractor's hitch; harvesters have none.</summary>
    public void Lift()
    {
        var machine = GameManager.instance?.ActivePlayer?.game_Object;
        if (machine is null || !machine)
            return;
        var tractor = machine.GetComponent<TractorController>();
        tractor?.LiftingCultivator();
        status?.Lift(tractor?.IsLifted);
        AudioController.instance?.PlayOnButtonClick();
    }
}
