using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The tractor's machine component. It does nothing by itself: implements and trailers fill its slots
/// while they are hitched. It sounds its horn and lifts its hitch.
/// </summary>
public partial class TractorController : MachineActionSlots
{
    private Animator? animController;
    private IVehicleInput? controller;
    private bool isLift;

    /// <summary>The hitch is lifted.</summary>
    public bool IsLifted => isLift;

    /// <summary>The drivable vehicle of this tractor (taken at start).</summary>
    public IVehicleInput? Vehicle => controller;

    protected override void Start()
    {
        animController = GetComponent<Animator>();
        controller = GetComponent<IVehicleInput>();
        HornDelegate = PlayHorn;
    }

    /// <summary>Lifts or lowers the three-point hitch.</summary>
    public void LiftingCultivator()
    {
        isLift = !isLift;
        animController?.SetBool("LiftUp", isLift);
    }
}
