using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The driver in the cab: turns the cab's steering-wheel model with the machine's steering input, and pins
/// the figure's hands to marker points on the steering wheel and its feet to markers on the pedals through
/// the animator's inverse kinematics, so the hands go round with the wheel and the feet ride the pedals.
/// Sits on the figure, next to its <see cref="Animator"/>.
/// </summary>
public class DriverController : Behaviour
{
    /// <summary>The marker points the limbs reach for; each may be empty (that limb keeps its pose).</summary>
    [Serializable]
    public class IKPointsClass
    {
        public Transform? rightHand;
        public Transform? leftHand;
        public Transform? rightFoot;
        public Transform? leftFoot;
    }

    public IKPointsClass IKPoints = new();

    /// <summary>The steering-wheel model; it turns about its own local y axis.</summary>
    public GameObject? steer;

    /// <summary>The model's turn at full steering input, degrees.</summary>
    public float steerAngle;

    /// <summary>Limbs follow their markers.</summary>
    public bool ikActive;

    private Animator? animator;

    /// <summary>The machine, taken when the figure is first enabled.</summary>
    public IVehicleInput? controller;

    // The model's local Euler angles as built: only y follows the steering.
    private Vector3 localEulerAngles;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started)
            return;
        _started = true;
        animator = GetComponent<Animator>();
        controller = GetComponentInParent<IVehicleInput>();
        if (steer is not null)
            localEulerAngles = steer.transform.localEulerAngles;
    }

    protected override void FixedUpdate()
    {
        if (controller is null || !controller.game_Object.IsAlive || steer is null || !steer.IsAlive)
            return;
        localEulerAngles.Y = controller.steerInput * steerAngle;
        steer.transform.localEulerAngles = localEulerAngles;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || !animator.IsAlive || !animator.isActiveAndEnabled)
            return;
        if (!ikActive)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            return;
        }
        foreach (var goal in Limbs)
        {
            animator.SetIKPositionWeight(goal, 1f);
            animator.SetIKRotationWeight(goal, 1f);
        }
        Pin(AvatarIKGoal.LeftHand, IKPoints.leftHand);
        Pin(AvatarIKGoal.RightHand, IKPoints.rightHand);
        Pin(AvatarIKGoal.RightFoot, IKPoints.rightFoot);
        Pin(AvatarIKGoal.LeftFoot, IKPoints.leftFoot);
    }

    private static readonly AvatarIKGoal[] Limbs = { AvatarIKGoal.RightHand, AvatarIKGoal.LeftHand, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftFoot };

    private void Pin(AvatarIKGoal goal, Transform? marker)
    {
        if (marker is null || !marker.gameObject.IsAlive)
            return;
        animator!.SetIKPosition(goal, marker.position);
        animator.SetIKRotation(goal, marker.rotation);
    }
}
