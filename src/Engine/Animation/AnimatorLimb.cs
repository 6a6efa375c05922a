using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The three joints of one limb of a figure (shoulder, elbow, wrist or hip, knee, ankle), and which way its
/// middle joint bends: <see cref="bendHint"/> is a direction in the animator's object space (elbows out and
/// down, knees forward and up).
/// </summary>
[Serializable]
public sealed class AnimatorLimb
{
    public Transform? upper;
    public Transform? lower;
    public Transform? end;
    public Vector3 bendHint = Vector3.UnitZ;

    // The joints' local rotations before any goal moved them: the pose each pass starts from.
    private Quaternion _upperRest;
    private Quaternion _lowerRest;
    private Quaternion _endRest;
    private bool _captured;

    public bool IsComplete => Alive(upper) && Alive(lower) && Alive(end);

    private static bool Alive(Transform? t) => t is not null && t.gameObject.IsAlive;

    /// <summary>Takes the limb's current pose as its rest pose (done by the animator at its first pass).</summary>
    public void CaptureRest()
    {
        if (!IsComplete)
            return;
        _upperRest = upper!.localRotation;
        _lowerRest = lower!.localRotation;
        _endRest = end!.localRotation;
        _captured = true;
    }

    /// <summary>Puts the joints back in the rest pose, so goals never build on last frame's answer.</summary>
    internal void Restore()
    {
        if (!IsComplete)
            return;
        if (!_captured)
        {
            CaptureRest();
            return;
        }
        upper!.localRotation = _upperRest;
        lower!.localRotation = _lowerRest;
        end!.localRotation = _endRest;
    }
}
