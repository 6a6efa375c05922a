namespace Furrow.Engine;

/// <summary>The four limb ends an animator can pin to a goal by inverse kinematics.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
