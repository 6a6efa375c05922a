using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The showroom camera: flies to the viewpoint of the store element on show and lines up with it. Each
/// frame covers four times the frame time of the remaining way, and turns each Euler angle by up to
/// 40 x frame time x the remaining angle, so the move slows down as it arrives; within 1 cm and 0.1
/// degree it snaps onto the viewpoint.
/// </summary>
public class StoreCamera : Behaviour
{
    /// <summary>The viewpoint to reach (null: the camera stays where it is).</summary>
    public Transform? target;

    /// <summary>Distance to the target in metres, as measured this frame.</summary>
    private float distance;

    /// <summary>Distance to the target measured by the last frame (metres).</summary>
    public float Distance => distance;

    protected override void Update()
    {
        var goal = target;
        if (goal is null || !goal.IsAlive)
            return;
        var own = transform;
        distance = System.Numerics.Vector3.Distance(own.position, goal.position);
        var angle = Rotation.Angle(own.rotation, goal.rotation);
        if (distance <= 0.01f && angle <= 0.1f)
        {
            own.rotation = goal.rotation;
            own.position = goal.position;
            return;
        }
        var dt = Time.deltaTime;
        own.position = MoveTowards(own.position, goal.position, dt * distance * 4f);
        var from = own.eulerAngles;
        var to = goal.eulerAngles;
        var step = angle * dt * 40f;
        own.eulerAngles = new System.Numerics.Vector3(
            Mathf.MoveTowardsAngle(from.X, to.X, step),
            Mathf.MoveTowardsAngle(from.Y, to.Y, step),
            Mathf.MoveTowardsAngle(from.Z, to.Z, step));
    }

    private static System.Numerics.Vector3 MoveTowards(System.Numerics.Vector3 current, System.Numerics.Vector3 goal, float maxStep)
    {
        var delta = goal - current;
        var length = delta.Length();
        if (length <= maxStep || length == 0f)
            return goal;
        return current + delta / length * maxStep;
    }
}
