using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The harvester's autopilot driver: drives a serpentine path over the field it was offered.</summary>
public partial class vo_VehichleAI : Behaviour
{
    /// <summary>The field volume to drive over.</summary>
    public Transform? MeshTransfrom;

    /// <summary>True while the autopilot drives.</summary>
    public bool IsDriving { get; protected set; }

    public void StartAI()
    {
        if (MeshTransfrom is null)
            return;
        IsDriving = true;
        OnStartAI();
    }

    partial void OnStartAI();
}
