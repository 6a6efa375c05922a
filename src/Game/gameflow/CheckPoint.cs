using Furrow.Engine;

namespace Furrow.Game;

/// <summary>One step of a level's chain.</summary>
[Serializable]
public struct CheckPoint
{
    /// <summary>Where the finish point goes and where a checkpoint vehicle is placed.</summary>
    public Transform Point;

    /// <summary>The finish point is on (visible and detecting) for this checkpoint.</summary>
    public bool isfinishPointActive;

    /// <summary>Reached by hitching something rather than through the finish point; cleared when reached.</summary>
    public bool isPick;

    /// <summary>Index into the vehicle templates of a vehicle placed at <see cref="Point"/> when armed; 0 = none.</summary>
    public int VehicleID;
}
