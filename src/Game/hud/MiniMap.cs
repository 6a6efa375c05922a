using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The map of the farm: a corner panel with a top-down picture around the player's machine, and a large
/// panel with the whole farm. The picture comes from the orthographic camera on this object, standing
/// still over the farm and drawing into a render texture about once a second (without the machines, and
/// without haze); a raw image on <see cref="AreaRect"/> shows the part of it around the machine, or all of
/// it. The icons of the tracked items, the player arrow and the destination arrow are placed over it, in
/// the area's canvas units, by projecting world points through that camera into the part shown, every
/// frame. North (+z) is up on both maps.
/// </summary>
public partial class MiniMap : Behaviour
{
    public static MiniMap? instance
    {
        get => Statics.instance;
        set => Statics.instance = value;
    }

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public MiniMap? instance;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>What the corner map centres on; replaced every frame by the player item's transform. Empty: the map does nothing.</summary>
    public Transform? Target;

    /// <summary>The destination the direction arrow points at; null or removed hides the arrow.</summary>
    public Transform? Target2;

    /// <summary>[0] the grain barn ("Home"), [1] the home fuel pump, [2] the city fuel pump, [3] the shop; empty slots are skipped.</summary>
    public Transform?[] ExtraTransforms = new Transform?[4];

    /// <summary>The player arrow, turned with the machine's heading.</summary>
    public RectTransform? TargetImage;

    /// <summary>The destination arrow: on the destination, or on the map's border in its direction.</summary>
    public RectTransform? DirectionImage;

    /// <summary>The rectangle the icons are placed in; its size is the map's size on screen (canvas units).</summary>
    public RectTransform? AreaRect;

    // Scratch for the corner map's centre.
    private Vector3 postion;
    private Vector3 ImageRotation;

    /// <summary>Margin kept between an icon's centre and the area's edge, canvas units.</summary>
    public float BorderOffScreen = 0.01f;

    /// <summary>The corner panel that holds the map area normally.</summary>
    public RectTransform? ZoomOutPanel;

    /// <summary>The large map panel; its first child's first child holds the map area while zoomed.</summary>
    public GameObject? ZoomPanel;

    /// <summary>Icon templates, chosen per item by <see cref="MiniMapItem.PrefabIndex"/>.</summary>
    public Prefab[] ImagePrefabs = Array.Empty<Prefab>();

    private Camera? Cam;
    private bool isZoom;

    /// <summary>The stock manager whose warehouses are destinations as well (none yet on this farm).</summary>
    public StockManager? _stockManager;

    private readonly Dictionary<string, Transform> AllTargets = new();

    /// <summary>The large map's destination buttons; each passes its object's name to <see cref="SetTarget"/>.</summary>
    public Button[] DestinationButtons = Array.Empty<Button>();

    /// <summary>Tracked items; they add themselves when they start. Items whose object is gone are dropped.</summary>
    public readonly List<MiniMapItem> AllItems = new();

    /// <summary>Half the side of the corner map, metres (a 90 m square around the machine by default).</summary>
    public float CornerSize = 45f;

    /// <summary>
    /// Half the side of the farm picture, metres: the map camera's orthographic size. The camera stands
    /// still over the farm (where the designer put it); the corner map shows the part of its picture
    /// around the machine, the large map all of it.
    /// </summary>
    public float PictureSize = 120f;

    /// <summary>Side of the farm picture, pixels.</summary>
    public int PictureResolution = 1024;

    /// <summary>
    /// The farm picture is drawn again every this many frames (once a second at 60 frames a second): only
    /// the ground's work shows there, as machines are hidden from it and shown by their icons instead.
    /// </summary>
    public int PictureInterval = 60;

    /// <summary>Size the icons and arrows ease towards, canvas units, and how fast (per second).</summary>
    public Vector2 IconSize = new(40f, 40f);

    public float IconEase = 8f;

    private RenderTexture? _texture;
    private RawImage? _picture;

    // The part of the farm picture the area shows (viewport units of the map camera: x, y, width, height).
    private Rect _window = new(0f, 0f, 1f, 1f);

    // Frames since the picture was last drawn; starts due, so the first frame draws.
    private int _frames = int.MaxValue - 1;

    // The scene's fog while the map camera draws (switched off for the picture, then put back).
    private bool _sceneFog;
    private readonly List<Renderer> _hidden = new();

    /// <summary>The large map is shown.</summary>
    public bool IsZoomed => isZoom;

    /// <summary>The map camera (the one on this object).</summary>
    public Camera? MapCamera => Cam;

    protected override void Awake()
    {
        instance = this;
        Cam = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
        if (Cam is not null)
        {
            Cam.preRender -= BeforePicture;
            Cam.postRender -= AfterPicture;
        }
        _texture?.Release();
    }

    protected override void Start()
    {
        Cam ??= GetComponent<Camera>();
        if (Cam is not null)
        {
            Cam.orthographic = true;
            Cam.orthographicSize = PictureSize;
            Cam.transform.eulerAngles = new Vector3(90f, 0f, 0f);
            if (Cam.targetTexture is null)
            {
                _texture = new RenderTexture(PictureResolution, PictureResolution) { wrapMode = TextureWrapMode.Clamp };
                Cam.targetTexture = _texture;
            }
            Cam.preRender += BeforePicture;
            Cam.postRender += AfterPicture;
            _picture = AreaRect?.GetComponent<RawImage>();
            if (_picture is not null)
                _picture.texture = Cam.targetTexture;
        }
        findAllTargets();
    }

    protected override void LateUpdate()
    {
        TrackLevel();
        if (!Alive(Target))
            return;
        if (Cam is not null)
        {
            var draw = ++_frames >= PictureInterval;
            if (draw)
                _frames = 0;
            if (Cam.enabled != draw)
                Cam.enabled = draw;
            _window = ViewWindow();
            if (_picture is not null)
                _picture.uvRect = _window;
        }
        FindingTarget();
        AllitemsRendering();
    }

    /// <summary>The part of the farm picture shown: all of it on the large map, the square around the machine in the corner.</summary>
    private Rect ViewWindow()
    {
        if (isZoom || Cam is null || !Alive(Target))
            return new Rect(0f, 0f, 1f, 1f);
        postion = Target!.position;
        var centre = Cam.WorldToViewportPoint(postion);
        var side = PictureSize > 0f ? CornerSize / PictureSize : 1f;
        return new Rect(centre.X - 0.5f * side, centre.Y - 0.5f * side, side, side);
    }

    /// <summary>For the picture only: no haze from the camera's height, and the machines left out (their icons show them).</summary>
    private void BeforePicture(Camera camera)
    {
        _sceneFog = RenderSettings.fog;
        RenderSettings.fog = false;
        _hidden.Clear();
        foreach (var item in AllItems)
        {
            if (!Alive(item) || !item.hideInPicture || !Alive(item.Traget))
                continue;
            item.renderers ??= item.Traget!.GetComponentsInChildren<Renderer>();
            foreach (var r in item.renderers)
            {
                if (Alive(r) && r.enabled)
                {
                    r.enabled = false;
                    _hidden.Add(r);
                }
            }
        }
    }

    private void AfterPicture(Camera camera)
    {
        RenderSettings.fog = _sceneFog;
        foreach (var r in _hidden)
        {
            if (Alive(r))
                r.enabled = true;
        }
        _hidden.Clear();
    }

    // ---- projection ----

    /// <summary>
    /// Where a viewport point of the map camera (0..1 across its view) lies in a map area of
    /// <paramref name="area"/> canvas units, from the area's centre; kept <paramref name="border"/> inside
    /// the edges, so a point outside the view sits on the border in its direction.
    /// </summary>
    public static Vector2 MapPoint(Vector3 viewport, Vector2 area, float border)
    {
        var halfW = MathF.Max(0f, 0.5f * area.X - border);
        var halfH = MathF.Max(0f, 0.5f * area.Y - border);
        var x = viewport.X * area.X - 0.5f * area.X;
        var y = viewport.Y * area.Y - 0.5f * area.Y;
        // A point behind a perspective camera projects to NaN or infinity: keep it on the border.
        if (!float.IsFinite(x))
            x = float.IsNaN(x) ? 0f : x;
        if (!float.IsFinite(y))
            y = float.IsNaN(y) ? 0f : y;
        return new Vector2(Math.Clamp(x, -halfW, halfW), Math.Clamp(y, -halfH, halfH));
    }

    /// <summary>The map position (canvas units from the area's centre) of a world point at this moment.</summary>
    public Vector2 ProjectOnMap(Vector3 world)
    {
        if (Cam is null || AreaRect is null)
            return Vector2.Zero;
        return MapPoint(InWindow(Cam.WorldToViewportPoint(world)), AreaRect.rect.size, BorderOffScreen);
    }

    /// <summary>A viewport point of the map camera as a point of the part of its picture the area shows (0..1 across the area).</summary>
    private Vector3 InWindow(Vector3 viewport)
    {
        var w = _window;
        return new Vector3((viewport.X - w.x) / w.width, (viewport.Y - w.y) / w.height, viewport.Z);
    }

    /// <summary>Heading of a direction on the ground, degrees 0..360 clockwise from north (+z), as a look rotation along it gives.</summary>
    public static float Heading(Vector3 direction)
    {
        if (direction.X == 0f && direction.Z == 0f)
            return 0f;
        var yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>The destination arrow's z rotation (degrees, anticlockwise on screen) for a player and a destination.</summary>
    public static float ArrowAngle(Vector3 player, Vector3 destination) => 180f - Heading(player - destination);

    // ---- every frame ----

    private void FindingTarget()
    {
        if (DirectionImage is null)
            return;
        var show = Alive(Target2) && Target2!.gameObject.activeInHierarchy && !Beside(Target2.position);
        if (DirectionImage.gameObject.activeSelf != show)
            DirectionImage.gameObject.SetActive(show);
        if (!show)
            return;
        var destination = Target2!.position;
        var angle = ArrowAngle(Target!.position, destination);
        DirectionImage.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        DirectionImage.anchoredPosition = PointerPoint(destination, angle);
        DirectionImage.sizeDelta = Ease(DirectionImage.sizeDelta);
    }

    /// <summary>
    /// Where the pointer goes: on the destination's spot, drawn back towards the player by
    /// <see cref="PointerStandOff"/> so it points at the destination's icon instead of hiding it, and
    /// kept inside the map like an icon.
    /// </summary>
    private Vector2 PointerPoint(Vector3 destination, float angle)
    {
        if (Cam is null || AreaRect is null)
            return Vector2.Zero;
        var area = AreaRect.rect.size;
        var spot = InWindow(Cam.WorldToViewportPoint(destination));
        var radians = angle * (MathF.PI / 180f);
        var along = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        var unclamped = new Vector2(spot.X * area.X - 0.5f * area.X, spot.Y * area.Y - 0.5f * area.Y) - along * PointerStandOff;
        return MapPoint(new Vector3(unclamped.X / area.X + 0.5f, unclamped.Y / area.Y + 0.5f, spot.Z), area, BorderOffScreen);
    }

    /// <summary>
    /// The destination is so near the player on the map that the pointer would sit on the player arrow:
    /// the two icons side by side say enough.
    /// </summary>
    private bool Beside(Vector3 destination) =>
        PointerStandOff > 0f && Alive(Target) && Vector2.Distance(ProjectOnMap(destination), ProjectOnMap(Target!.position)) < PointerStandOff + IconSize.X;

    /// <summary>How far the pointer stands before the destination's spot, canvas units.</summary>
    public float PointerStandOff = 34f;

    private Vector2 Ease(Vector2 size) => Vector2.Lerp(size, IconSize, Math.Clamp(Time.deltaTime * IconEase, 0f, 1f));

    private void AllitemsRendering()
    {
        for (var i = 0; i < AllItems.Count; i++)
        {
            var item = AllItems[i];
            if (!Alive(item) || !Alive(item.Traget))
            {
                // The tracked object is gone: drop it and its icon, once.
                if (Alive(item) && Alive(item.ItemTranform))
                    Destroy(item.ItemTranform!.gameObject);
                AllItems.RemoveAt(i);
                i--;
                continue;
            }
            if (item.isPlayer)
            {
                if (Alive(item.ItemTranform))
                {
                    Destroy(item.ItemTranform!.gameObject);
                    item.ItemTranform = null;
                }
                Target = item.Traget;
                PlacePlayerArrow();
                continue;
            }
            if (!Alive(item.ItemTranform))
            {
                item.ItemTranform = CreateIcon(item);
                continue;
            }
            var icon = item.ItemTranform!;
            var shown = item.Traget!.gameObject.activeInHierarchy;
            if (icon.gameObject.activeSelf != shown)
                icon.gameObject.SetActive(shown);
            if (!shown)
                continue;
            icon.anchoredPosition = ProjectOnMap(item.Traget.position);
            icon.sizeDelta = Ease(icon.sizeDelta);
        }
    }

    private void PlacePlayerArrow()
    {
        if (TargetImage is null || !Alive(Target))
            return;
        ImageRotation = TargetImage.transform.localEulerAngles;
        ImageRotation.Z = -Heading(Vector3.Transform(Vector3.UnitZ, Target!.rotation));
        TargetImage.transform.localEulerAngles = ImageRotation;
        // Near the corner map's centre (where its camera last stood); where it is on the farm on the large map.
        TargetImage.anchoredPosition = ProjectOnMap(Target.position);
    }

    private RectTransform? CreateIcon(MiniMapItem item)
    {
        if (AreaRect is null || item.PrefabIndex < 0 || item.PrefabIndex >= ImagePrefabs.Length)
        {
            if (AreaRect is not null)
                Debug.LogWarning($"{item.name}: map icon {item.PrefabIndex} is outside the {ImagePrefabs.Length} icon templates");
            item.PrefabIndex = -1;
            return null;
        }
        var go = Instantiate(ImagePrefabs[item.PrefabIndex], AreaRect.transform);
        var rt = UI.EnsureRect(go);
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = ProjectOnMap(item.Traget!.position);
        // Icons draw under the arrows, which are the area's last children.
        rt.transform.SetSiblingIndex(FirstArrowIndex());
        return rt;
    }

    private int FirstArrowIndex()
    {
        var index = AreaRect!.transform.childCount - 1;
        foreach (var arrow in new[] { TargetImage, DirectionImage })
        {
            if (arrow is not null && arrow.transform.parent == AreaRect.transform)
                index = Math.Min(index, arrow.transform.GetSiblingIndex());
        }
        return Math.Max(0, index);
    }

    // ---- the two maps ----

    /// <summary>Shows the large map of the whole farm (the whole picture; the map camera stays where it is).</summary>
    public void ZoomCamera()
    {
        if (isZoom)
            return;
        isZoom = true;
        _window = ViewWindow();
        if (Alive(ZoomPanel))
            ZoomPanel!.SetActive(true);
        var holder = ZoomHolder;
        if (AreaRect is not null && holder is not null)
        {
            AreaRect.transform.SetParent(holder, false);
            ss();
            Invoke(ss, 0.1f);
        }
        if (GameManager.instance is { } gm)
            gm.BackDelegate = ZoomOut;
    }

    /// <summary>Back to the corner map.</summary>
    public void ZoomOut()
    {
        if (!isZoom)
            return;
        isZoom = false;
        _window = ViewWindow();
        if (Alive(ZoomPanel))
            ZoomPanel!.SetActive(false);
        if (AreaRect is not null && ZoomOutPanel is not null)
        {
            AreaRect.transform.SetParent(ZoomOutPanel.transform, false);
            ss1();
            Invoke(ss1, 0.1f);
        }
    }

    /// <summary>The map key and the map button: large map if the corner one is shown, else back.</summary>
    public void ToggleMap()
    {
        if (isZoom)
            ZoomOut();
        else
            ZoomCamera();
    }

    private Transform? ZoomHolder =>
        Alive(ZoomPanel) && ZoomPanel!.transform.childCount > 0 && ZoomPanel.transform.GetChild(0).childCount > 0
            ? ZoomPanel.transform.GetChild(0).GetChild(0)
            : null;

    /// <summary>Fits the map area to the large map's holder.</summary>
    private void ss()
    {
        if (isZoom && AreaRect is not null && ZoomHolder?.GetComponent<RectTransform>() is { } holder)
            Fit(AreaRect, holder);
    }

    /// <summary>Fits the map area to the corner panel.</summary>
    private void ss1()
    {
        if (!isZoom && AreaRect is not null && ZoomOutPanel is not null)
            Fit(AreaRect, ZoomOutPanel);
    }

    private static void Fit(RectTransform area, RectTransform holder)
    {
        area.anchorMin = new Vector2(0.5f, 0.5f);
        area.anchorMax = new Vector2(0.5f, 0.5f);
        area.pivot = new Vector2(0.5f, 0.5f);
        area.sizeDelta = holder.rect.size;
        area.anchoredPosition = Vector2.Zero;
    }
}
