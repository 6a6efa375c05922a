using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Sways its object back and forth about the position it had on its first frame: per axis a cosine of
/// amplitude <see cref="distance"/> (m) and angular frequency <see cref="frequency"/> (rad/s) of the time
/// since the game started. For a few props (a boat, a swinging sign); whole woods and fields sway in the
/// shader instead (<see cref="SurfaceEffects.SwayProperty"/>).
/// </summary>
public sealed class PingPongMovement : Behaviour
{
    public Vector3 distance;
    public Vector3 frequency;
    private Vector3 startAngles;
    private Vector3 MovementAxis;
    /// <summary>Which position is driven: the world position or the one relative to the parent.</summary>
    public Space space;
    private bool isStart = true;

    protected override void Update()
    {
        if (isStart)
        {
            startAngles = space == Space.World ? transform.position : transform.localPosition;
            isStart = false;
        }
        var t = Time.time;
        MovementAxis = new Vector3(
            distance.X * MathF.Cos(t * frequency.X) + startAngles.X,
            distance.Y * MathF.Cos(t * frequency.Y) + startAngles.Y,
            distance.Z * MathF.Cos(t * frequency.Z) + startAngles.Z);
        if (space == Space.World)
            transform.position = MovementAxis;
        else
            transform.localPosition = MovementAxis;
    }
}
