using System.Numerics;
using Furrow.Engine;
using EngineRotation = Furrow.Engine.Rotation;

namespace Furrow.Game;

/// <summary>
/// Turns its object from its starting local rotation by accumulated look angles: yaw from the drag
/// reading (<see cref="DragInput.inputMove"/>) and, in <see cref="RotationAxes.MouseXAndY"/>, pitch from
/// the standard axis "Mouse Y". Angles are degrees, kept within their limits.
/// </summary>
public class MouseLook : Behaviour
{
    public enum RotationAxes
    {
        MouseXAndY = 0,
        MouseX = 1,
        MouseY = 2,
    }

    public RotationAxes axes = RotationAxes.MouseXAndY;

    /// <summary>Degrees of yaw per unit of reading.</summary>
    public float sensitivityX = 15f;

    /// <summary>Degrees of pitch per unit of reading.</summary>
    public float sensitivityY = 15f;

    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;

    /// <summary>Accumulated yaw, degrees.</summary>
    public float rotationX;

    /// <summary>Accumulated pitch, degrees (positive looks up).</summary>
    public float rotationY;

    /// <summary>The object's local rotation at start; the look angles are applied on top of it.</summary>
    public Quaternion originalRotation = Quaternion.Identity;

    protected override void Start() => originalRotation = transform.localRotation;

    protected override void Update()
    {
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                rotationX = ClampAngle(rotationX + DragInput.inputMove * sensitivityX, minimumX, maximumX);
                rotationY = ClampAngle(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                var yaw = EngineRotation.AngleAxis(rotationX, Vector3.UnitY);
                var pitch = EngineRotation.AngleAxis(rotationY, -Vector3.UnitX);
                transform.localRotation = originalRotation * yaw * pitch;
                break;
            }
            case RotationAxes.MouseX:
                rotationX = ClampAngle(rotationX + DragInput.inputMove * sensitivityX, minimumX, maximumX);
                transform.localRotation = originalRotation * EngineRotation.AngleAxis(rotationX, Vector3.UnitY);
                break;
            default:
                rotationY = ClampAngle(rotationY + DragInput.inputMove * sensitivityY, minimumY, maximumY);
                transform.localRotation = originalRotation * EngineRotation.AngleAxis(-rotationY, Vector3.UnitX);
                break;
        }
    }

    /// <summary>The angle's remainder by 360 (keeping its sign), clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max) => Mathf.Clamp(angle % 360f, min, max);
}
