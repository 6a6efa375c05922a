using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The map on the gameplay HUD: the map camera over the farm, the corner map at the left under the key
/// help hint with its LARGE MAP button (key M), and the large map panel with the destination buttons.
/// Canvas units of the 1920x1080 reference.
/// </summary>
public static class MiniMapHud
{
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Side of the corner map's picture, canvas units (a 4 unit frame around it).</summary>
    public const float CornerSide = 320f;

    /// <summary>Side of the large map's picture, canvas units.</summary>
    public const float LargeSide = 940f;

    /// <summary>Ground colour behind the farm where nothing is drawn.</summary>
    private static readonly Color Backdrop = new(0.42f, 0.58f, 0.3f);

    /// <summary>The destination buttons of the large map: label and the name the button passes to the map.</summary>
    public static readonly (string Label, string Target)[] Destinations =
    {
        ("TASK", "Task"), ("FIELD", MiniMap.FieldKey), ("BARN", "Silo"), ("MARKET", "Market"), ("PUMP", "HomePump"),
    };

    public static MiniMap Build(RectTransform hud, GameManager gm)
    {
        var cameraObject = new GameObject("MiniMap Camera");
        // Over the farm's middle; 60 m up and 150 m deep takes in the ground and everything on it.
        cameraObject.transform.position = new Vector3(FarmLayout.FarmCentre.X, 60f, FarmLayout.FarmCentre.Y);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Backdrop;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 150f;
        camera.depth = -10f;

        var home = new GameObject("Map Home");
        home.transform.position = new Vector3(FarmLayout.GrainBarn.Centre.X, 0f, FarmLayout.GrainBarn.Centre.Y);
        home.AddComponent<MiniMapItem>(i => i.PrefabIndex = MiniMap.HomeIcon);

        // Corner map: a dark frame, the panel the area fits, the area with the picture, icons and arrows.
        var frame = UI.CreateImage(hud.transform, "MiniMapFrame", new Color(0.06f, 0.07f, 0.05f, 0.9f));
        frame.raycastTarget = false;
        frame.rectTransform.Anchor(TopLeft, new Vector2(24f, -256f), new Vector2(CornerSide + 8f, CornerSide + 8f));
        var corner = UI.CreateElement("ZoomOutPanel", frame);
        corner.Place(UiKit.Center, Vector2.Zero, new Vector2(CornerSide, CornerSide), UiKit.Center);
        var area = UI.CreateElement("MapArea", corner);
        area.Place(UiKit.Center, Vector2.Zero, new Vector2(CornerSide, CornerSide), UiKit.Center);
        var picture = area.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var direction = Marker(area, "DirectionImage", MapIcons.Pointer, new Vector2(40f, 40f));
        var player = Marker(area, "TargetImage", MapIcons.Player, new Vector2(34f, 34f));

        var mapButton = UiKit.Button(hud.transform, "MapButton", "LARGE MAP", UiKit.Neutral, Vector2.Zero, new Vector2(CornerSide + 8f, 56f), null, null, 24);
        mapButton.Rect().Anchor(TopLeft, new Vector2(24f, -256f - CornerSide - 16f), new Vector2(CornerSide + 8f, 56f));
        MachineHud.KeyHint(mapButton, PlayerAction.Map);

        var zoom = BuildLargeMap(hud);

        var map = cameraObject.AddComponent<MiniMap>(m =>
        {
            m.ExtraTransforms = new Transform?[] { home.transform, null, null, null };
            m.TargetImage = player;
            m.DirectionImage = direction;
            m.AreaRect = area;
            m.BorderOffScreen = 16f;
            m.ZoomOutPanel = corner;
            m.ZoomPanel = zoom.gameObject;
            m.ImagePrefabs = MapIcons.Places().Select((s, i) => IconTemplate("Map Icon " + i, s)).ToArray();
            m.PictureSize = 120f;
        });
        mapButton.onClick.AddPersistentListener(map, nameof(MiniMap.ToggleMap));
        foreach (var button in zoom.GetComponentsInChildren<Button>(true))
        {
            if (button.name == "BackButton")
                button.onClick.AddPersistentListener(map, nameof(MiniMap.ZoomOut));
            else
                button.onClick.AddPersistentListener(map, nameof(MiniMap.SetTarget), button.name);
        }
        map.DestinationButtons = zoom.GetComponentsInChildren<Button>(true).Where(b => b.name != "BackButton").ToArray();
        if (hud.GetComponent<ActionKeys>() is { } keys)
            keys.buttons[(int)PlayerAction.Map] = mapButton;
        zoom.gameObject.SetActive(false);
        return map;
    }

    /// <summary>
    /// The large map panel over the HUD: a dim backdrop that takes the clicks, child 0 the frame whose first
    /// child holds the map area, then the title, the destination buttons and BACK.
    /// </summary>
    private static RectTransform BuildLargeMap(RectTransform hud)
    {
        var panel = UiKit.Layer(hud.transform, "ZoomPanel");
        var shade = panel.gameObject.AddComponent<Image>();
        shade.color = UiKit.Backdrop;
        var frame = UiKit.Frame(panel.transform, "Frame", new Vector2(LargeSide + 8f, LargeSide + 8f), new Vector2(-230f, 0f));
        frame.raycastTarget = false;
        var side = UiKit.Frame(panel.transform, "Side", new Vector2(420f, LargeSide + 8f), new Vector2(480f, 0f)).transform;
        UiKit.Label(side, "Title", "FARM MAP", 52, UiKit.Title, new Vector2(0f, 400f), new Vector2(380f, 70f), style: FontStyle.Bold);
        UiKit.Label(side, "Caption", "SHOW THE WAY TO", 24, UiKit.Body, new Vector2(0f, 330f), new Vector2(380f, 40f));
        var y = 250f;
        foreach (var (label, target) in Destinations)
        {
            UiKit.Button(side, target, label, UiKit.Primary, new Vector2(0f, y), new Vector2(340f, 76f), null, null, 30);
            y -= 96f;
        }
        var back = UiKit.Button(side, "BackButton", "BACK", UiKit.Neutral, new Vector2(0f, -390f), new Vector2(340f, 80f), null, null, 32);
        MachineHud.KeyHint(back, PlayerAction.Map);
        return panel;
    }

    private static RectTransform Marker(RectTransform area, string name, Sprite sprite, Vector2 size)
    {
        var image = UI.CreateImage(area, name, Color.white);
        image.sprite = sprite;
        image.raycastTarget = false;
        image.rectTransform.Place(UiKit.Center, Vector2.Zero, size, UiKit.Center);
        return image.rectTransform;
    }

    private static Prefab IconTemplate(string name, Sprite sprite) => new(name, go =>
    {
        var rt = UI.EnsureRect(go);
        rt.Place(UiKit.Center, Vector2.Zero, new Vector2(8f, 8f), UiKit.Center);
        go.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.color = Color.white;
            i.raycastTarget = false;
        });
    });
}
