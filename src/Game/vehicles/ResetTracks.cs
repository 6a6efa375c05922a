using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The farm's tracks and roads as centre lines on the ground (x, z in metres), where a stuck or tipped machine
/// is put back on its wheels (<see cref="GameManager.ResetMachine"/>). Designer-set data on the scene's track object; it runs no code of its own.
/// </summary>
public class ResetTracks : Component
{
    /// <summary>Each track's centre line: ground points (x, z), at least two.</summary>
    public Vector2[][] lines = Array.Empty<Vector2[]>();

    /// <summary>
    /// The point of any track nearest to <paramref name="at"/> (x, z) and the track's direction there, unit
    /// length and turned to the side nearest <paramref name="heading"/>. False when there is no track.
    /// </summary>
    public bool Nearest(Vector2 at, Vector2 heading, out Vector2 point, out Vector2 along)
    {
        point = at;
        along = Vector2.UnitY;
        var best = float.PositiveInfinity;
        foreach (var line in lines)
        {
            for (var i = 0; i + 1 < line.Length; i++)
            {
                var a = line[i];
                var d = line[i + 1] - a;
                var len2 = d.LengthSquared();
                if (len2 < 1e-6f)
                    continue;
                var t = Math.Clamp(Vector2.Dot(at - a, d) / len2, 0f, 1f);
                var p = a + d * t;
                var dist = Vector2.DistanceSquared(p, at);
                if (dist >= best)
                    continue;
                best = dist;
                point = p;
                along = Vector2.Normalize(d);
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        if (Vector2.Dot(along, heading) < 0f)
            along = -along;
        return true;
    }
}
