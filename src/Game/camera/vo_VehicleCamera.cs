using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The camera that follows the player's machine; its views and motion live with the camera work.</summary>
public partial class vo_VehicleCamera : Behaviour
{
    /// <summary>The followed vehicle.</summary>
    public Transform? target;

    /// <summary>True while the level-complete orbit runs.</summary>
    public bool isRotating;

    public void changeTarget(Transform newTarget) => target = newTarget;

    /// <summary>Starts the celebration orbit around the vehicle.</summary>
    public void RotateCam() => isRotating = true;
}
