using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Lays the autopilot's serpentine path over a field's area object (a 10 × 10 plane along the world axes,
/// scaled by its world scale): from the machine to the edge it is heading for, then alternately one step
/// along that edge and one sweep across the field. The rows cover the edge from end to end for the
/// machine's working width: the first row is the machine's own line, the next ones advance to the farther
/// end, then the path runs back along the headland and works the strip on the nearer side of the machine.
/// Row ends lie <see cref="headland"/> metres outside the field, so the turns happen off the crop.
/// </summary>
public class WPManager : Behaviour
{
    public Prefab? waypointPrefab;
    public List<WPoint> waypoints = new();
    public Transform? firstFieldPoint;
    public int incrmenter;
    public Transform? meshTrasfrom;
    public Transform? WapParent;
    public Vector3[] _intercepts = new Vector3[4];
    public Vector3[] _meshBoundary = new Vector3[4];

    /// <summary>Row spacing, metres (at least 1).</summary>
    public int waypointgap;

    /// <summary>
    /// How far past the field's edges the rows run, metres: far enough that the header (up to 5.3 m ahead of
    /// the machine's origin) is off the crop while the machine turns with its work off.
    /// </summary>
    public float headland = 8f;

    /// <summary>Width the machine works, metres; the outer rows lie half of it inside the field's ends.</summary>
    public float workWidth;

    /// <summary>When set, the path is drawn on the ground between its waypoints with this material.</summary>
    public Material? trailMaterial;

    /// <summary>Builds a new path for <paramref name="VehicleTransform"/> over <paramref name="_meshTranform"/>; the waypoints in path order.</summary>
    public Transform[] GenerateWaypoints(int _gap, Transform _meshTranform, Transform VehicleTransform)
    {
        var parent = new GameObject(VehicleTransform.gameObject.name + "Waypoints");
        WapParent = parent.transform;
        waypointgap = _gap;
        meshTrasfrom = _meshTranform;
        firstFieldPoint = VehicleTransform;
        Generate();
        var result = waypoints.Select(w => w.transform).ToArray();
        if (trailMaterial is not null)
            parent.AddComponent<PathTrail>(t => t.material = trailMaterial);
        return result;
    }

    private void Generate()
    {
        waypoints = new List<WPoint>();
        var points = Lay(meshTrasfrom!.position, meshTrasfrom.lossyScale, firstFieldPoint!.position, firstFieldPoint.forward,
            waypointgap, workWidth, headland, _meshBoundary, _intercepts);
        foreach (var p in points)
            AddWaypoint(p);
    }

    /// <summary>The field's corners for an area object at <paramref name="centre"/> with world scale <paramref name="scale"/>.</summary>
    public static void Corners(Vector3 centre, Vector3 scale, Vector3[] into)
    {
        into[0] = new Vector3(centre.X - 5f * scale.X, centre.Y, centre.Z - 5f * scale.Z);
        into[1] = new Vector3(centre.X + 5f * scale.X, centre.Y, centre.Z - 5f * scale.Z);
        into[2] = new Vector3(centre.X + 5f * scale.X, centre.Y, centre.Z + 5f * scale.Z);
        into[3] = new Vector3(centre.X - 5f * scale.X, centre.Y, centre.Z + 5f * scale.Z);
    }

    /// <summary>Where the machine's row and column lines at <paramref name="p"/> meet the edges; intercept k is on the edge from corner k−1 to corner k.</summary>
    public static void Intercepts(Vector3[] c, Vector3 p, Vector3[] into)
    {
        into[0] = new Vector3(c[0].X, c[0].Y, p.Z);
        into[1] = new Vector3(p.X, c[1].Y, c[1].Z);
        into[2] = new Vector3(c[2].X, c[2].Y, p.Z);
        into[3] = new Vector3(p.X, c[3].Y, c[3].Z);
    }

    /// <summary>The edge the machine heads for: the intercept with the smallest angle off its nose (the lower index on a tie).</summary>
    public static int ChosenEdge(Vector3[] intercepts, Vector3 p, Vector3 forward)
    {
        var best = 0;
        var bestAngle = float.MaxValue;
        for (var k = 0; k < 4; k++)
        {
            var a = MathF.Abs(Mathf.SignedAngle(Flat(intercepts[k] - p), Flat(forward), Vector3.UnitY));
            if (a < bestAngle)
            {
                bestAngle = a;
                best = k;
            }
        }
        return best;
    }

    /// <summary>
    /// The path's points: the machine's position, the end of its own row past the chosen edge, then a
    /// step along the headland and a sweep across the field for every further row. Rows are at most
    /// <paramref name="gap"/> (clamped to at least 1 m) apart; the outermost lie half of
    /// <paramref name="width"/> inside the field's ends, so the whole field is covered.
    /// </summary>
    public static List<Vector3> Lay(Vector3 centre, Vector3 scale, Vector3 p, Vector3 forward, float gap, float width, float headland,
        Vector3[]? corners = null, Vector3[]? intercepts = null)
    {
        var c = corners ?? new Vector3[4];
        var i = intercepts ?? new Vector3[4];
        Corners(centre, scale, c);
        Intercepts(c, p, i);
        var k = ChosenEdge(i, p, forward);
        // A machine still outside the field, heading onto it, sees the near and the far edge dead ahead: it
        // works towards the far one, so that the sweeps run back over the field and not away from it.
        if (OutsideBeyond(i, k, centre, p))
            k = (k + 2) % 4;
        var prev = k == 0 ? 3 : k - 1;
        var next = k == 3 ? 0 : k + 1;
        gap = MathF.Max(1f, gap);
        var y = centre.Y;
        // Even edges (0, 2) run along z: the rows step along z and sweep along x; odd edges the other way.
        var alongZ = k % 2 == 0;
        float S(Vector3 v) => alongZ ? v.Z : v.X;
        float T(Vector3 v) => alongZ ? v.X : v.Z;
        Vector3 At(float s, float t) => alongZ ? new Vector3(t, y, s) : new Vector3(s, y, t);

        var sNear = S(c[k]);
        var sOther = S(c[prev]);
        var sMin = MathF.Min(sNear, sOther);
        var sMax = MathF.Max(sNear, sOther);
        var edgeLength = sMax - sMin;
        var half = Math.Clamp(width > 0f ? width / 2f : gap / 2f, 0f, edgeLength / 2f);
        var s0 = Math.Clamp(S(p), sMin + half, sMax - half);
        // The farther end of the edge: the rows advance towards it first.
        var towardsMax = sMax - s0 >= s0 - sMin;
        var tEdge = T(i[k]);
        var across = Vector3.Distance(c[next], c[k]);
        // Sweeps run from the chosen edge back across the field, to the side the machine came from.
        var l = T(p) - tEdge > 0f ? 1f : T(p) - tEdge < 0f ? -1f : (T(c[next]) - tEdge >= 0f ? 1f : -1f);
        var tA = tEdge - l * headland;
        var tB = tEdge + l * (across + headland);

        var rows = new List<float> { s0 };
        AddRows(rows, s0, towardsMax ? sMax - half : sMin + half, gap);
        AddRows(rows, s0, towardsMax ? sMin + half : sMax - half, gap);

        var path = new List<Vector3> { p, At(s0, tA) };
        var side = tA;
        for (var r = 1; r < rows.Count; r++)
        {
            path.Add(At(rows[r], side));
            side = side == tA ? tB : tA;
            path.Add(At(rows[r], side));
        }
        return path;
    }

    /// <summary>True when the machine stands outside the field beyond edge <paramref name="k"/> (the field lies on the edge's other side).</summary>
    private static bool OutsideBeyond(Vector3[] i, int k, Vector3 centre, Vector3 p)
    {
        var alongZ = k % 2 == 0;
        var edge = alongZ ? i[k].X : i[k].Z;
        var machine = alongZ ? p.X : p.Z;
        var middle = alongZ ? centre.X : centre.Z;
        return MathF.Sign(machine - edge) != 0 && MathF.Sign(machine - edge) != MathF.Sign(middle - edge);
    }

    /// <summary>Rows from <paramref name="from"/> (exclusive) to <paramref name="to"/> (inclusive), evenly spaced at most <paramref name="gap"/> apart.</summary>
    private static void AddRows(List<float> rows, float from, float to, float gap)
    {
        var span = MathF.Abs(to - from);
        if (span < 0.01f)
            return;
        var count = (int)MathF.Ceiling(span / gap - 0.001f);
        var step = (to - from) / count;
        for (var j = 1; j <= count; j++)
            rows.Add(from + step * j);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private Transform AddWaypoint(Vector3 position)
    {
        incrmenter++;
        var go = waypointPrefab is not null
            ? Instantiate(waypointPrefab, position, Quaternion.Identity, WapParent)
            : new GameObject("Waypoint");
        if (waypointPrefab is null)
        {
            go.transform.SetParent(WapParent, false);
            go.transform.position = position;
        }
        go.name += incrmenter;
        var marker = go.GetComponent<WPoint>() ?? go.AddComponent<WPoint>();
        waypoints.Add(marker);
        return go.transform;
    }
}
