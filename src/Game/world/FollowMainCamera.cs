using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Keeps its object at <see cref="offset"/> (world metres) from the main camera and <see cref="ahead"/>
/// metres further along the camera's level view: weather that always falls where one looks.
/// </summary>
public sealed class FollowMainCamera : Behaviour
{
    public Vector3 offset = new(0f, 18f, 0f);

    public float ahead;

    protected override void LateUpdate()
    {
        if (Camera.main is not { IsAlive: true } cam)
            return;
        var t = cam.transform;
        var forward = t.forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        var length = level.Length();
        transform.position = t.position + offset + (length > 1e-4f ? level / length * ahead : Vector3.Zero);
    }
}
