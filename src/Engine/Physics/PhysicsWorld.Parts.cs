/*
 * Holds the joint list and the per-step work of joints and wheels. Step runs StepWheels and then
 * PrepareJoints before the solver, and CheckJoints after it.
 */
namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    internal void AddJoint(ConfigurableJoint joint)
    {
        if (!_joints.Contains(joint))
            _joints.Add(joint);
    }

    internal void RemoveJoint(ConfigurableJoint joint) => _joints.Remove(joint);

    private void PrepareJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
            _joints[i].Prepare(this);
    }

    private void CheckJoints(float dt)
    {
        // Counting down and testing the index again keeps the loop in range if a check shortens
        // the list.
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            if (i < _joints.Count)
                _joints[i].CheckBreak(dt, World.SubstepCount);
        }
    }

    private void StepWheels(float dt)
    {
        if (_wheels.Count == 0)
            return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Wheels is { Count: > 0 })
                WheelSolver.Step(this, _bodies[i], dt);
        }
    }
}
