using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Picks, per camera, which of its renderers draw: lighter versions of a thing as it shrinks on screen, and
/// none once it covers less than the last level's share. A renderer of the group draws only in its own
/// level; renderers of no group always draw.
/// <para>
/// The height on screen is <see cref="size"/> (metres) seen at the distance from the camera to the nearest
/// point of the group's renderers' world boxes, as a share of the view's height there (for orthographic
/// cameras, of the view's height). Measuring to the nearest point keeps a wide group (scenery merged over a
/// ground cell) in full detail for as long as any part of it is near; a camera inside the boxes sees level 0.
/// </para>
/// </summary>
public sealed class LODGroup : Component
{
    private LOD[] _lods = Array.Empty<LOD>();

    // The level last chosen and for which camera pass (see LevelFor).
    private int _stamp = -1;
    private Camera? _stampCamera;
    private int _level;

    /// <summary>Size of one thing of the group in metres (a tree's height, not the width of a cell of trees).</summary>
    public float size { get; set; } = 1f;

    public int lodCount => _lods.Length;

    public LOD[] GetLODs() => (LOD[])_lods.Clone();

    /// <summary>
    /// Sets the levels, most detailed first, their shares falling. Renderers of the previous levels leave the
    /// group (they draw always again); a renderer listed in two levels belongs to the later one.
    /// </summary>
    public void SetLODs(LOD[] lods)
    {
        for (var i = 1; i < lods.Length; i++)
        {
            if (lods[i].screenRelativeTransitionHeight > lods[i - 1].screenRelativeTransitionHeight)
                throw new ArgumentException("levels must be given most detailed first, their shares falling", nameof(lods));
        }
        foreach (var lod in _lods)
        {
            foreach (var r in lod.renderers)
            {
                if (r is not null && r.LodGroup == this)
                    r.LodGroup = null;
            }
        }
        _lods = (LOD[])lods.Clone();
        for (var level = 0; level < _lods.Length; level++)
        {
            foreach (var r in _lods[level].renderers ?? Array.Empty<Renderer>())
            {
                if (r is null)
                    continue;
                r.LodGroup = this;
                r.LodLevel = level;
            }
        }
        _stamp = -1;
        _stampCamera = null;
    }

    /// <summary>
    /// The group's height on screen as a share of the view's height seen from <paramref name="camera"/>
    /// (infinity when the camera is inside its boxes); 0 when none of its renderers has anything to draw.
    /// </summary>
    public float ScreenRelativeHeight(Camera camera)
    {
        var any = false;
        var box = default(Bounds);
        foreach (var lod in _lods)
        {
            foreach (var r in lod.renderers ?? Array.Empty<Renderer>())
            {
                if (r is null || !r.IsAlive || !r.TryGetWorldBounds(out var b))
                    continue;
                if (any)
                    box.Encapsulate(b);
                else
                    box = b;
                any = true;
            }
        }
        if (!any)
            return 0f;
        var half = camera.HalfExtent.Y;
        if (camera.orthographic)
            return size / MathF.Max(2f * half, 1e-6f);
        var eye = camera.transform.position;
        var distance = Vector3.Distance(Vector3.Clamp(eye, box.min, box.max), eye);
        return distance <= 0f ? float.PositiveInfinity : size / (2f * distance * half);
    }

    /// <summary>The level drawn for <paramref name="camera"/>: the first whose share the group reaches; <see cref="lodCount"/> when none (nothing drawn).</summary>
    public int LevelFor(Camera camera)
    {
        var h = ScreenRelativeHeight(camera);
        for (var i = 0; i < _lods.Length; i++)
        {
            if (h >= _lods[i].screenRelativeTransitionHeight)
                return i;
        }
        return _lods.Length;
    }

    /// <summary>
    /// Whether <paramref name="renderer"/> draws for <paramref name="camera"/>; the level is worked out once
    /// per <paramref name="pass"/> (a number the caller changes for every camera it draws).
    /// </summary>
    internal bool Draws(Renderer renderer, Camera camera, int pass)
    {
        if (_stamp != pass || !ReferenceEquals(_stampCamera, camera))
        {
            _level = LevelFor(camera);
            _stamp = pass;
            _stampCamera = camera;
        }
        return renderer.LodLevel == _level;
    }
}
