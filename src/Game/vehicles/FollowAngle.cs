using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Copies one local rotation angle from <see cref="Target"/> every frame, for a part that must turn with
/// another one: x when <see cref="X"/> is set, otherwise y when <see cref="Y"/> or <see cref="Z"/> is set
/// (<see cref="Z"/> copies y too). Only one angle is copied; x wins.
/// </summary>
public class FollowAngle : Behaviour
{
    public Transform? Target;
    public bool X;
    public bool Y;
    public bool Z;

    /// <summary>The working angles, degrees.</summary>
    public Vector3 eulerAngles;

    protected override void Update()
    {
        if (Target is null || !Target.gameObject.IsAlive)
            return;
        eulerAngles = transform.localEulerAngles;
        if (X)
            eulerAngles.X = Target.localEulerAngles.X;
        else if (Y || Z)
            eulerAngles.Y = Target.localEulerAngles.Y;
        transform.localEulerAngles = eulerAngles;
    }
}
