using System.Numerics;

namespace Furrow.Game;

/// <summary>
/// One camera view of a vehicle: where the rig sits relative to the vehicle's origin and how quickly it
/// follows. Distances and heights are metres from the vehicle's origin; damping values are rates per
/// second (rate x frame time is the fraction of the remaining gap closed each frame, capped at 1).
/// </summary>
[Serializable]
public class CamConfig
{
    /// <summary>Horizontal distance behind the vehicle, metres.</summary>
    public float distance = 10f;

    /// <summary>Height above the vehicle's origin, metres.</summary>
    public float height = 5f;

    /// <summary>Yaw follow rate, 1/s; 0 never turns, 1 / frame time or more snaps.</summary>
    public float rotationDamping = 3f;

    /// <summary>Height follow rate, 1/s.</summary>
    public float heightDamping = 2f;

    /// <summary>Local rotation given to the rig's pivot, Euler degrees (negative x tilts the view up).</summary>
    public Vector3 pivotRotation;

    /// <summary>The rig rides as a child of the vehicle while this view is selected.</summary>
    public bool isChild;

    /// <summary>
    /// Metres ahead of the vehicle's origin, at its height, that the rig looks at; 0 looks at the origin.
    /// With a negative <see cref="distance"/> (the rig ahead of the origin, as in a cab) it must be larger
    /// than -distance, so the view looks forward over the ground in front.
    /// </summary>
    public float lookAhead;
}
