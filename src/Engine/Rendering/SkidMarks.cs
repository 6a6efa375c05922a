using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Tyre marks joined into strips: each <see cref="AddSkidMark"/> call adds a point, and a point that
/// names the previous point of its strip is joined to it by a band <see cref="markWidth"/> wide lying
/// on the ground. The newest <see cref="maxMarks"/> points are kept in a fixed ring: the oldest slot and its
/// four vertices are reused, so adding marks never allocates. All marks of one component draw as a single
/// blended mesh, so put one in a scene and share it.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>Points kept at most (each costs four vertices).</summary>
    public int maxMarks = 1024;

    /// <summary>Width of a band in metres.</summary>
    public float markWidth = 0.3f;

    /// <summary>Lift above the ground along its normal, metres, so marks do not flicker into it.</summary>
    public float groundOffset = 0.02f;

    /// <summary>
    /// A point farther than this from the point it names (metres) starts a strip of its own instead: a wheel
    /// put somewhere else (a reset, a teleport) must not draw a band across everything in between.
    /// </summary>
    public float maxJoinDistance = 5f;

    /// <summary>
    /// How far (metres) a strip's last point may lie off the straight line from the point before it to a new
    /// point for the new point to lengthen the last band instead of starting another; 0 (the default) never
    /// lengthens.
    /// </summary>
    public float straightTolerance;

    /// <summary>Colour of a mark of intensity 1; the alpha is multiplied by each point's intensity.</summary>
    public Color color = new(0.1f, 0.08f, 0.06f, 0.8f);

    /// <summary>Material of the bands (a transparent one is made when none is given).</summary>
    public Material? material;

    private struct Mark
    {
        public Vector3 Position;
        public Vector3 Normal;
        public float Intensity;
        public int Previous;

        // The newest point joined to this one (its band lives in that point's slot), −1 for none.
        public int Next;
        public long Serial;
        public Vector3 Left;
        public Vector3 Right;
    }

    private Mark[] _marks = Array.Empty<Mark>();
    // Slots taken so far (a point's serial tells whether its slot has been reused since), and points added.
    private long _serial;
    private long _added;
    private int _next;
    private bool _dirty;
    private Mesh? _mesh;
    private Vector3[] _vertices = Array.Empty<Vector3>();

    // Every slot's two triangles; the mesh draws only the slots used so far, doubling from 256 as the ring
    // fills, so an empty ring costs nothing to draw and a filling one grows a handful of times, never per frame.
    private int[] _allTriangles = Array.Empty<int>();
    private int _slotsDrawn;
    private const int FirstSlotsDrawn = 256;
    private Color32[] _colors = Array.Empty<Color32>();

    /// <summary>Points added so far (including ones since reused).</summary>
    public long markCount => _added;

    /// <summary>The mesh the bands are drawn with (null before the component wakes).</summary>
    public Mesh? mesh => _mesh;

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (_mesh is not null)
            return;
        var n = Math.Max(2, maxMarks);
        _marks = new Mark[n];
        for (var i = 0; i < n; i++)
            _marks[i] = new Mark { Previous = -1, Next = -1 };
        _vertices = new Vector3[n * 4];
        _colors = new Color32[n * 4];
        var uv = new Vector2[n * 4];
        var triangles = new int[n * 6];
        for (var i = 0; i < n; i++)
        {
            uv[i * 4] = new Vector2(0f, 0f);
            uv[i * 4 + 1] = new Vector2(1f, 0f);
            uv[i * 4 + 2] = new Vector2(0f, 1f);
            uv[i * 4 + 3] = new Vector2(1f, 1f);
            // Quad (previous left, previous right, left, right), facing up along the ground normal.
            var v = i * 4;
            triangles[i * 6] = v;
            triangles[i * 6 + 1] = v + 2;
            triangles[i * 6 + 2] = v + 1;
            triangles[i * 6 + 3] = v + 1;
            triangles[i * 6 + 4] = v + 2;
            triangles[i * 6 + 5] = v + 3;
        }
        _allTriangles = triangles;
        _mesh = new Mesh("Skid marks");
        _mesh.vertices = _vertices;
        _mesh.uv = uv;
        _mesh.normals = Enumerable.Repeat(Vector3.UnitY, n * 4).ToArray();
        _mesh.colors32 = _colors;
        _slotsDrawn = 0;
        var filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
        var renderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material ?? new Material(ShaderKind.Transparent) { name = "Skid marks", doubleSided = true };
    }

    /// <summary>
    /// Adds a point at <paramref name="position"/> (world) on ground facing <paramref name="normal"/>,
    /// of <paramref name="intensity"/> 0..1, joined to the point <paramref name="lastIndex"/> of the same
    /// strip (−1 starts a strip). Returns the new point's index for the next call, or −1 when nothing was
    /// added (zero intensity), which starts a fresh strip next time. A point that carries on the strip's last
    /// band in a straight line (within <see cref="straightTolerance"/>) lengthens that band instead of taking
    /// a slot, and the band's index is returned: a straight run across a field costs one band, not hundreds.
    /// </summary>
    public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex)
    {
        Prepare();
        if (!(intensity > 0f) || !float.IsFinite(position.X + position.Y + position.Z))
            return -1;
        if (straightTolerance > 0f && TryExtend(position, normal, intensity, lastIndex))
            return lastIndex;
        var index = _next;
        _next = (_next + 1) % _marks.Length;
        Release(index);
        if (index >= _slotsDrawn)
            DrawSlots(index + 1);
        var up = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        ref var mark = ref _marks[index];
        mark.Position = position + up * groundOffset;
        mark.Normal = up;
        mark.Intensity = Math.Clamp(intensity, 0f, 1f);
        mark.Serial = ++_serial;
        _added++;
        mark.Next = -1;
        // A previous point that has been reused since (or is this very slot), or one too far away, no longer
        // belongs to the strip.
        mark.Previous = lastIndex >= 0 && lastIndex < _marks.Length && lastIndex != index && _marks[lastIndex].Serial > 0
            && _serial - _marks[lastIndex].Serial < _marks.Length
            && Vector3.DistanceSquared(_marks[lastIndex].Position, mark.Position) <= maxJoinDistance * maxJoinDistance
            ? lastIndex : -1;
        var half = markWidth * 0.5f;
        if (mark.Previous >= 0)
        {
            ref var prev = ref _marks[mark.Previous];
            prev.Next = index;
            var along = mark.Position - prev.Position;
            var side = Vector3.Cross(up, along);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            mark.Left = mark.Position - side * half;
            mark.Right = mark.Position + side * half;
            // The first point of a strip takes its sideways direction from its successor.
            if (prev.Previous < 0)
            {
                prev.Left = prev.Position - side * half;
                prev.Right = prev.Position + side * half;
            }
            Write(index, prev.Left, prev.Right, mark.Left, mark.Right, prev.Intensity, mark.Intensity);
        }
        else
        {
            mark.Left = mark.Right = mark.Position;
            Write(index, mark.Position, mark.Position, mark.Position, mark.Position, 0f, 0f);
        }
        _dirty = true;
        return index;
    }

    /// <summary>
    /// Moves the strip's last point to <paramref name="position"/> when the point before it, the last point
    /// and the new one lie on one straight line (the last point off the line by at most
    /// <see cref="straightTolerance"/>, the new one farther along) on ground facing the same way.
    /// </summary>
    private bool TryExtend(Vector3 position, Vector3 normal, float intensity, int lastIndex)
    {
        if (lastIndex < 0 || lastIndex >= _marks.Length)
            return false;
        ref var last = ref _marks[lastIndex];
        if (last.Serial == 0 || last.Previous < 0 || last.Next >= 0 || _serial - last.Serial >= _marks.Length ||
            last.Intensity != Math.Clamp(intensity, 0f, 1f))
            return false;
        var up = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        if (Vector3.Dot(up, last.Normal) < 0.9998f)
            return false;
        ref var start = ref _marks[last.Previous];
        var to = position + up * groundOffset;
        var along = to - start.Position;
        var length = along.Length();
        if (length < 1e-4f || Vector3.DistanceSquared(last.Position, to) > maxJoinDistance * maxJoinDistance)
            return false;
        var dir = along / length;
        var lastAlong = Vector3.Dot(last.Position - start.Position, dir);
        var off = last.Position - start.Position - dir * lastAlong;
        if (lastAlong >= length || off.LengthSquared() > straightTolerance * straightTolerance)
            return false;
        last.Position = to;
        _added++;
        var side = Vector3.Cross(up, along);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        var half = markWidth * 0.5f;
        last.Left = to - side * half;
        last.Right = to + side * half;
        Write(lastIndex, start.Left, start.Right, last.Left, last.Right, start.Intensity, last.Intensity);
        _dirty = true;
        return true;
    }

    /// <summary>
    /// Frees a slot about to be reused: the band that joined the old point to its successor goes with it (the
    /// successor starts its strip now), and the old point's predecessor forgets it.
    /// </summary>
    private void Release(int slot)
    {
        ref var old = ref _marks[slot];
        if (old.Serial == 0)
            return;
        if (old.Next >= 0 && old.Next != slot && _marks[old.Next].Previous == slot && _marks[old.Next].Serial > old.Serial)
        {
            _marks[old.Next].Previous = -1;
            Write(old.Next, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, 0f, 0f);
        }
        if (old.Previous >= 0 && _marks[old.Previous].Next == slot)
            _marks[old.Previous].Next = -1;
        old.Next = -1;
        old.Previous = -1;
    }

    private void Write(int slot, Vector3 prevLeft, Vector3 prevRight, Vector3 left, Vector3 right, float prevIntensity, float intensity)
    {
        var v = slot * 4;
        // Stored in the object's space so the band stays put when the object has a pose.
        var t = transform;
        _vertices[v] = t.InverseTransformPoint(prevLeft);
        _vertices[v + 1] = t.InverseTransformPoint(prevRight);
        _vertices[v + 2] = t.InverseTransformPoint(left);
        _vertices[v + 3] = t.InverseTransformPoint(right);
        var a = color with { a = color.a * prevIntensity };
        var b = color with { a = color.a * intensity };
        _colors[v] = a;
        _colors[v + 1] = a;
        _colors[v + 2] = b;
        _colors[v + 3] = b;
    }

    /// <summary>Widens the drawn part of the ring to hold at least <paramref name="slots"/> slots.</summary>
    private void DrawSlots(int slots)
    {
        var n = _marks.Length;
        var drawn = Math.Max(_slotsDrawn, FirstSlotsDrawn);
        while (drawn < slots)
            drawn *= 2;
        _slotsDrawn = Math.Min(n, drawn);
        _mesh!.SetTriangles(_slotsDrawn == n ? _allTriangles : _allTriangles[..(_slotsDrawn * 6)]);
    }

    /// <summary>Sends the frame's new points to the mesh once, whatever their number.</summary>
    protected override void LateUpdate() => Flush();

    internal void Flush()
    {
        if (!_dirty || _mesh is null)
            return;
        _dirty = false;
        _mesh.SetVertices(_vertices);
        _mesh.SetColors(_colors);
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        Prepare();
        Array.Clear(_vertices);
        Array.Clear(_colors);
        for (var i = 0; i < _marks.Length; i++)
            _marks[i] = new Mark { Previous = -1, Next = -1 };
        _next = 0;
        _dirty = true;
    }
}
