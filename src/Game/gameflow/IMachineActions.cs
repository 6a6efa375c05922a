namespace Furrow.Game;

/// <summary>The seven callback slots a machine publishes; an empty slot means the action is not available now.</summary>
public interface IMachineActions
{
    GameManager.CommonDelgate? Deattaching { get; set; }

    GameManager.CommonDelgate? AIDelegate { get; set; }

    GameManager.CommonDelgate? SeedChangerDelegate { get; set; }

    GameManager.CommonDelgate? FuelDelegate { get; set; }

    GameManager.CommonDelgate? StorageAmountDelegate { get; set; }

    GameManager.CommonDelgate? HornDelegate { get; set; }

    GameManager.boolReturnDelatage? TaskCheckDelegate { get; set; }
}
