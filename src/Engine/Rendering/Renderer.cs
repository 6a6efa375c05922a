namespace Furrow.Engine;

/// <summary>
/// Base of components that draw something. <see cref="sharedMaterial"/> may be shared by many
/// renderers; the first read of <see cref="material"/> gives this renderer its own copy (changes to it
/// touch only this renderer).
/// </summary>
public abstract class Renderer : Component, ISwapListItem
{
    private Material? _material;
    private bool _ownsMaterial;
    private Bounds _worldBounds;
    private int _boundsTransformVersion = -1;
    private int _boundsSourceVersion = -1;
    private RenderRegistry? _registry;

    int ISwapListItem.SwapIndex { get; set; } = -1;

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    /// <summary>The material as assigned (possibly shared with other renderers).</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first read.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial || _material is null)
            {
                var source = _material ?? FallbackMaterial;
                _material = new Material(source) { name = source.name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
        }
    }

    public Material[] sharedMaterials
    {
        get => _material is null ? Array.Empty<Material>() : new[] { _material };
        set => sharedMaterial = value is { Length: > 0 } ? value[0] : null;
    }

    /// <summary>The material drawn when none is set.</summary>
    internal virtual Material FallbackMaterial => Material.Default;

    /// <summary>What is drawn: the assigned material or the fallback.</summary>
    internal Material DrawMaterial => _material is { IsAlive: true } m ? m : FallbackMaterial;

    /// <summary>The group that picks when this renderer draws (null: always), and its level in that group.</summary>
    internal LODGroup? LodGroup { get; set; }

    internal int LodLevel { get; set; }

    /// <summary>Order among blended objects at the same distance (higher draws later, on top).</summary>
    public int sortingOrder { get; set; }

    /// <summary>Box around what is drawn, in world space.</summary>
    public Bounds bounds
    {
        get
        {
            TryGetWorldBounds(out var b);
            return b;
        }
    }

    /// <summary>Box around what is drawn in the object's own space; false when there is nothing to draw.</summary>
    internal abstract bool TryGetLocalBounds(out Bounds local, out int sourceVersion);

    internal bool TryGetWorldBounds(out Bounds world)
    {
        if (!TryGetLocalBounds(out var local, out var sourceVersion))
        {
            world = new Bounds(transform.position, default);
            return false;
        }
        var t = transform;
        if (t.Version != _boundsTransformVersion || sourceVersion != _boundsSourceVersion)
        {
            _worldBounds = local.Transformed(t.localToWorldMatrix);
            _boundsTransformVersion = t.Version;
            _boundsSourceVersion = sourceVersion;
        }
        world = _worldBounds;
        return true;
    }

    /// <summary>Whether any part of the bounds lies inside the camera's view (cheap box test).</summary>
    public bool IsVisibleFrom(Camera camera)
    {
        if (!TryGetWorldBounds(out var b))
            return false;
        return (camera.cullingMask & (1 << gameObject.layer)) != 0 && Frustum.FromCamera(camera).Intersects(b);
    }

    private protected override void OnEngineEnable()
    {
        _registry = RenderRegistry.For(gameObject.Runtime);
        _registry.Renderers.Add(this);
    }

    private protected override void OnEngineDisable(bool objectStopped) => _registry?.Renderers.Remove(this);

    private protected override void OnEngineDestroy() => _registry?.Renderers.Remove(this);
}
