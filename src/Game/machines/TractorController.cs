using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The tractor's machine component: publishes its callback slots; hitching fills them.</summary>
public partial class TractorController : Behaviour, IMachineActions
{
    public GameManager.CommonDelgate? Deattaching { get; set; }

    public GameManager.CommonDelgate? AIDelegate { get; set; }

    public GameManager.CommonDelgate? SeedChangerDelegate { get; set; }

    public GameManager.CommonDelgate? FuelDelegate { get; set; }

    public GameManager.CommonDelgate? StorageAmountDelegate { get; set; }

    public GameManager.CommonDelgate? HornDelegate { get; set; }

    public GameManager.boolReturnDelatage? TaskCheckDelegate { get; set; }
}
