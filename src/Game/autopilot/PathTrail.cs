using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Draws the autopilot's path on the ground: a thin flat strip from each waypoint under this object to the
/// next, in path order, so the player sees where the machine will drive. Destroyed with the path.
/// </summary>
public class PathTrail : Behaviour
{
    /// <summary>Width of the drawn strip, metres.</summary>
    public const float Width = 0.35f;

    /// <summary>Height of the strip above the waypoints (the ground), metres: clear of the painted field ground.</summary>
    public const float Lift = 0.06f;

    public Material? material;

    private static Mesh? s_strip;

    protected override void Awake()
    {
        if (material is null)
            return;
        var mesh = s_strip is { IsAlive: true } ? s_strip : s_strip = Primitives.CreateBox(1f, 0.02f, 1f);
        var t = transform;
        var points = new List<Vector3>();
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).GetComponent<WPoint>() is not null)
                points.Add(t.GetChild(i).position);
        }
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            var length = d.Length();
            if (length < 0.01f)
                continue;
            var strip = Primitives.CreateObject("Trail " + i, mesh, material, t);
            strip.transform.position = new Vector3((a.X + b.X) / 2f, MathF.Max(a.Y, b.Y) + Lift, (a.Z + b.Z) / 2f);
            strip.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0f, 0f);
            strip.transform.localScale = new Vector3(Width, 1f, length + Width);
        }
    }
}
