using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// What the field autopilot needs in the scene and on the harvester: the "Hurdles" layer that holds it, the
/// path manager with its waypoint marker and the strip drawn between the waypoints, the driver with its
/// obstacle sensor in front of the header, and the AUTO button on the HUD.
/// </summary>
public static class AutopilotParts
{
    /// <summary>The user layer named "Hurdles": cows and tractors stand on it.</summary>
    public const int HurdlesLayerIndex = 9;

    /// <summary>The obstacle sensor in front of the header (root space, metres): 6.4 m wide, 5 m deep, from 0.3 m to 2.5 m up.</summary>
    public static readonly Vector3 SensorCentre = new(0f, 1.4f, 7.3f);
    public static readonly Vector3 SensorSize = new(6.4f, 2.2f, 5f);

    /// <summary>The marker's and the drawn path's colour: bright orange, clear over wheat and stubble.</summary>
    public static readonly Color PathColour = new(1f, 0.42f, 0.05f);

    /// <summary>The layer index of "Hurdles", naming the layer on first use.</summary>
    public static int HurdlesLayer
    {
        get
        {
            if (LayerMask.NameToLayer(vo_VehichleAI.HurdlesLayer) < 0)
                LayerMask.SetLayerName(HurdlesLayerIndex, vo_VehichleAI.HurdlesLayer);
            return HurdlesLayerIndex;
        }
    }

    /// <summary>The scene's path manager, under <paramref name="parent"/>.</summary>
    public static WPManager BuildPathManager(Transform parent)
    {
        _ = HurdlesLayer;
        var go = new GameObject("WPManager");
        go.transform.SetParent(parent, false);
        var material = new Material(ShaderKind.Unlit, PathColour) { name = "Autopilot Path" };
        return go.AddComponent<WPManager>(m =>
        {
            m.waypointPrefab = Waypoint(material);
            m.trailMaterial = material;
        });
    }

    /// <summary>A waypoint: a flat orange disc on the ground, 1.2 m across.</summary>
    private static Prefab Waypoint(Material material)
    {
        var disc = Primitives.CreateCylinder(0.6f, 0.08f, 16);
        return new Prefab("Waypoint", root =>
        {
            root.AddComponent<WPoint>();
            var mark = Primitives.CreateObject("Marker", disc, material, root.transform);
            mark.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        });
    }

    /// <summary>Puts the autopilot on a harvester: the driver, its row spacing and turn, and the obstacle sensor wired to it.</summary>
    public static vo_VehichleAI AddTo(GameObject harvester, float headerWidth)
    {
        _ = HurdlesLayer;
        var ai = harvester.AddComponent<vo_VehichleAI>(a =>
        {
            // Rows one header apart: each sweep cuts a full header's width.
            a.gap = (int)MathF.Floor(headerWidth);
            a.workWidth = headerWidth;
            a.aITurn = vo_VehichleAI.AITurns.One;
        });
        var sensor = new GameObject("HurdleSensor") { layer = LayerMask.IgnoreRaycastLayer };
        sensor.transform.SetParent(harvester.transform, false);
        var box = sensor.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = SensorCentre;
        box.size = SensorSize;
        var relay = sensor.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(ai, nameof(vo_VehichleAI.CollisionEnter));
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddPersistentListener(ai, nameof(vo_VehichleAI.CollisionExit));
        return ai;
    }

    /// <summary>The AUTO button, left of the task button at the right middle of the HUD (1920x1080 canvas units).</summary>
    public static void BuildButton(RectTransform hud, GameManager gm)
    {
        var state = hud.gameObject.AddComponent<AutopilotButton>();
        var button = UiKit.Button(hud.transform, "AutoButton", AutopilotButton.IdleLabel, state.idleColor, Vector2.Zero, new Vector2(170f, 80f),
            state, nameof(AutopilotButton.Press), 30);
        button.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-300f, 120f), new Vector2(170f, 80f));
        MachineHud.KeyHint(button, PlayerAction.Autopilot);
        if (hud.GetComponent<ActionKeys>() is { } keys)
            keys.buttons[(int)PlayerAction.Autopilot] = button;
        state.button = button.gameObject;
        state.label = button.GetComponentInChildren<Text>();
        state.image = (Image)button.targetGraphic!;
        button.gameObject.SetActive(false);
    }
}
