using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Keeps its object at <see cref="offset"/> (world metres) from the main camera: weather that always falls where one looks.</summary>
public sealed class FollowMainCamera : Behaviour
{
    public Vector3 offset = new(0f, 18f, 0f);

    protected override void LateUpdate()
    {
        if (Camera.main is { IsAlive: true } cam)
            transform.position = cam.transform.position + offset;
    }
}
