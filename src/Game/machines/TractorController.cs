using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The tractor's machine component. It does nothing by itself: implements and trailers fill its slots
/// while they are hitched. It sounds its horn and lifts its hitch.
/// </summary>
public partial class TractorController : Behaviour, IMachineActions
{
    public AudioSource? Horn;
    private Animator? animController;
    private IVehicleInput? controller;
    public GameManager.CommonDelgate? deattaching;
    public GameManager.CommonDelgate? aIDelegate;
    public GameManager.CommonDelgate? seedChangerDelegate;
    public GameManager.CommonDelgate? horndelagete;
    public GameManager.CommonDelgate? fuelDelegate;
    public GameManager.CommonDelgate? storageAmountDelegate;
    public GameManager.boolReturnDelatage? taskCheckDelegate;
    private bool isLift;

    public GameManager.CommonDelgate? Deattaching { get => deattaching; set => deattaching = value; }

    public GameManager.CommonDelgate? AIDelegate { get => aIDelegate; set => aIDelegate = value; }

    public GameManager.CommonDelgate? SeedChangerDelegate { get => seedChangerDelegate; set => seedChangerDelegate = value; }

    public GameManager.CommonDelgate? FuelDelegate { get => fuelDelegate; set => fuelDelegate = value; }

    public GameManager.CommonDelgate? StorageAmountDelegate { get => storageAmountDelegate; set => storageAmountDelegate = value; }

    public GameManager.CommonDelgate? HornDelegate { get => horndelagete; set => horndelagete = value; }

    public GameManager.boolReturnDelatage? TaskCheckDelegate { get => taskCheckDelegate; set => taskCheckDelegate = value; }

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

    private void PlayHorn() => Horn?.Play();

    /// <summary>Lifts or lowers the three-point hitch.</summary>
    public void LiftingCultivator()
    {
        isLift = !isLift;
        animController?.SetBool("LiftUp", isLift);
    }
}
