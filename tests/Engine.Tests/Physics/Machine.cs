using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

/// <summary>A four-wheeled 5 t machine for wheel and determinism tests.</summary>
internal static class Machine
{
    public const float Travel = 0.3f;
    public const float Target = 0.5f;

    public sealed class Vehicle
    {
        public required GameObject Root;
        public required Rigidbody Body;
        public required WheelCollider[] Wheels;

        public IEnumerable<WheelCollider> Rear => Wheels.Skip(2);
        public IEnumerable<WheelCollider> Front => Wheels.Take(2);

        public void Motor(float torque)
        {
            foreach (var w in Rear)
                w.motorTorque = torque;
        }

        public void Brake(float torque)
        {
            foreach (var w in Wheels)
                w.brakeTorque = torque;
        }

        public void Steer(float degrees)
        {
            foreach (var w in Front)
                w.steerAngle = degrees;
        }

        public float Speed => Vector3.Dot(Body.velocity, Root.transform.forward);
    }

    /// <summary>
    /// A 5 t machine: a 2 x 0.6 x 4 m body with its centre of mass 0.3 m below the middle, four wheels of 0.4 m
    /// radius at (±0.9, −0.1, ±1.4), 0.3 m of travel resting half compressed. Front wheels first.
    /// </summary>
    public static Vehicle Build(Quaternion? tilt = null)
    {
        var rot = tilt ?? Quaternion.Identity;
        var root = new GameObject("machine");
        // Wheel top at 0.55 m with 0.15 m of extension puts the wheel centres at the radius: resting height.
        root.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 0.66f, 0f), rot), rot);
        root.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 0.6f, 4f));
        var wheels = new List<WheelCollider>();
        foreach (var z in new[] { 1.4f, -1.4f })
        {
            foreach (var x in new[] { -0.9f, 0.9f })
            {
                var w = new GameObject(z > 0 ? (x < 0 ? "FL" : "FR") : (x < 0 ? "RL" : "RR"));
                w.transform.SetParent(root.transform, false);
                w.transform.localPosition = new Vector3(x, -0.1f, z);
                wheels.Add(w.AddComponent<WheelCollider>(wc =>
                {
                    wc.radius = 0.4f;
                    wc.suspensionDistance = Travel;
                    wc.suspensionSpring = new JointSpring(150f, 15f, Target);
                }));
            }
        }
        var rb = root.AddComponent<Rigidbody>(r =>
        {
            r.mass = 5f;
            r.centerOfMass = new Vector3(0f, -0.3f, 0f);
        });
        return new Vehicle { Root = root, Body = rb, Wheels = wheels.ToArray() };
    }
}
