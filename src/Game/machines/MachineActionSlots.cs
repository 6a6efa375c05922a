using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The seven callback slots both drivable machines publish to the game manager's hub, each a public field
/// behind its property. The tractor leaves them to its implements, trailers, fuel and autopilot; the
/// harvester fills some itself. An empty slot means the action is not available now.
/// </summary>
public abstract class MachineActionSlots : Behaviour, IMachineActions
{
    /// <summary>The machine's horn, which <see cref="PlayHorn"/> sounds (the machines put it in <see cref="HornDelegate"/>).</summary>
    public AudioSource? Horn;

    public GameManager.CommonDelgate? deattaching;
    public GameManager.CommonDelgate? aIDelegate;
    public GameManager.CommonDelgate? seedChangerDelegate;
    public GameManager.CommonDelgate? horndelagete;
    public GameManager.CommonDelgate? fuelDelegate;
    public GameManager.CommonDelgate? storageAmountDelegate;
    public GameManager.boolReturnDelatage? taskCheckDelegate;

    public GameManager.CommonDelgate? Deattaching { get => deattaching; set => deattaching = value; }

    public GameManager.CommonDelgate? AIDelegate { get => aIDelegate; set => aIDelegate = value; }

    public GameManager.CommonDelgate? SeedChangerDelegate { get => seedChangerDelegate; set => seedChangerDelegate = value; }

    public GameManager.CommonDelgate? FuelDelegate { get => fuelDelegate; set => fuelDelegate = value; }

    public GameManager.CommonDelgate? StorageAmountDelegate { get => storageAmountDelegate; set => storageAmountDelegate = value; }

    public GameManager.CommonDelgate? HornDelegate { get => horndelagete; set => horndelagete = value; }

    public GameManager.boolReturnDelatage? TaskCheckDelegate { get => taskCheckDelegate; set => taskCheckDelegate = value; }

    protected void PlayHorn() => Horn?.Play();
}
