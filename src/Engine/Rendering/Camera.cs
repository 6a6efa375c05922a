using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A view into the world from the object's position along its forward (+z) axis, x right and y up
/// (the engine's left-handed frame). Perspective (<see cref="fieldOfView"/>, vertical, degrees) or
/// orthographic (<see cref="orthographicSize"/> = half the visible height, metres). Draws into the
/// window, within the normalized <see cref="rect"/>, or into <see cref="targetTexture"/>.
/// Viewport coordinates run 0..1 from the bottom-left of the camera's view; screen coordinates are
/// pixels from the bottom-left of the window (or target texture).
/// </summary>
public sealed class Camera : Component
{
    private float? _aspect;
    private RenderRegistry? _registry;

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in metres when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float depth { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Part of the window (or target) drawn into, 0..1 from the bottom-left.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Layers drawn: bit n set draws objects on layer n (all by default).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>
    /// Raised by the renderer just before this camera draws and just after, so a camera's owner can change
    /// the scene for its picture alone (switch the fog, leave things out) and put it back.
    /// </summary>
    public event Action<Camera>? preRender;

    public event Action<Camera>? postRender;

    internal void RaisePreRender() => preRender?.Invoke(this);

    internal void RaisePostRender() => postRender?.Invoke(this);

    /// <summary>Order of creation, to keep cameras of equal depth in a stable order.</summary>
    internal int Sequence { get; set; }

    // ---- sizes ----

    /// <summary>Pixel size of what the camera draws into (its target texture or the window).</summary>
    internal Vector2 TargetSize
    {
        get
        {
            if (targetTexture is { } t)
                return new Vector2(t.width, t.height);
            return Runtime.Current?.ScreenState.Size ?? new Vector2(1280, 720);
        }
    }

    /// <summary>The camera's part of its target, in pixels from the bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var size = TargetSize;
            var r = rect;
            var x0 = Math.Clamp(r.xMin, 0f, 1f) * size.X;
            var y0 = Math.Clamp(r.yMin, 0f, 1f) * size.Y;
            var x1 = Math.Clamp(r.xMax, 0f, 1f) * size.X;
            var y1 = Math.Clamp(r.yMax, 0f, 1f) * size.Y;
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the view (from the pixel rectangle unless set).</summary>
    public float aspect
    {
        get
        {
            if (_aspect is { } a)
                return a;
            var p = pixelRect;
            return p.height > 0f ? p.width / p.height : 1f;
        }
        set => _aspect = value > 0f && float.IsFinite(value) ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    // ---- frames ----

    /// <summary>World to camera space (x right, y up, z forward; no scale), row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var inv = Quaternion.Inverse(t.rotation);
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(inv);
        }
    }

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179.9f) * (MathF.PI / 360f));

    /// <summary>Half width and half height of the view at distance 1 (perspective) or in metres (orthographic).</summary>
    internal Vector2 HalfExtent
    {
        get
        {
            var h = orthographic ? orthographicSize : TanHalfFov;
            return new Vector2(h * aspect, h);
        }
    }

    // ---- projections ----

    /// <summary>
    /// Viewport position of a world point: x and y 0..1 across the view from the bottom-left, z the
    /// distance in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var t = transform;
        var local = Vector3.Transform(position - t.position, Quaternion.Inverse(t.rotation));
        var half = HalfExtent;
        var scale = orthographic ? 1f : local.Z;
        if (!orthographic && MathF.Abs(scale) < 1e-12f)
            scale = 1e-12f;
        return new Vector3(0.5f + 0.5f * local.X / (half.X * scale), 0.5f + 0.5f * local.Y / (half.Y * scale), local.Z);
    }

    /// <summary>Pixel position (bottom-left origin) of a world point; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = pixelRect;
        return new Vector3(p.x + viewport.X * p.width, p.y + viewport.Y * p.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3(p.width > 0f ? (screen.X - p.x) / p.width : 0f, p.height > 0f ? (screen.Y - p.y) / p.height : 0f, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtent;
        var scale = orthographic ? 1f : viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * half.X * scale, (viewport.Y * 2f - 1f) * half.Y * scale, viewport.Z);
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point (x, y 0..1; z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        var half = HalfExtent;
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        if (orthographic)
        {
            var local = new Vector3(nx * half.X, ny * half.Y, nearClipPlane);
            return new Ray(t.position + Vector3.Transform(local, t.rotation), t.forward);
        }
        var dir = new Vector3(nx * half.X, ny * half.Y, 1f);
        var origin = t.position + Vector3.Transform(dir * nearClipPlane, t.rotation);
        return new Ray(origin, Vector3.Transform(dir, t.rotation));
    }

    /// <summary>The ray from the near plane through a pixel position (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    // ---- the running cameras ----

    /// <summary>The first running camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var registry = RenderRegistry.Current;
            if (registry is null)
                return null;
            foreach (var camera in registry.Cameras)
            {
                if (camera.CompareTag("MainCamera"))
                    return camera;
            }
            return null;
        }
    }

    /// <summary>Every running camera, in the order they started.</summary>
    public static Camera[] allCameras => RenderRegistry.Current?.Cameras.ToArray() ?? Array.Empty<Camera>();

    public static int allCamerasCount => RenderRegistry.Current?.Cameras.Count ?? 0;

    private protected override void OnEngineEnable()
    {
        _registry = RenderRegistry.For(gameObject.Runtime);
        _registry.AddCamera(this);
    }

    private protected override void OnEngineDisable(bool objectStopped) => _registry?.RemoveCamera(this);

    private protected override void OnEngineDestroy() => _registry?.RemoveCamera(this);
}
