using Furrow.Engine;

namespace Furrow.Game;

public partial class vo_VehicleController
{
    /// <summary>One wheel of the machine: the engine wheel, the model that shows it and what it does.</summary>
    [Serializable]
    public sealed class Wheel
    {
        public WheelCollider? collider;

        /// <summary>Placed on the wheel's world pose (hanging, steered, spinning) after every frame; may be empty.</summary>
        public Transform? model;

        /// <summary>Share of the steering angle: 1 steers with the input, −1 against it (rear steering), 0 fixed.</summary>
        public float steer;

        /// <summary>Takes engine torque.</summary>
        public bool motor = true;

        /// <summary>Held by the handbrake.</summary>
        public bool handbrake;

        public Wheel()
        {
        }

        public Wheel(WheelCollider collider, Transform? model, float steer, bool motor, bool handbrake)
        {
            this.collider = collider;
            this.model = model;
            this.steer = steer;
            this.motor = motor;
            this.handbrake = handbrake;
        }
    }
}
