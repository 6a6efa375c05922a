using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The stake of a delivery, on the left under the speed and the key hint: "Lost 1 of 2 allowed". Shown only while the level's tipping
/// trailer carries pieces; it reads the game manager's count each frame.
/// </summary>
public class LostPiecesHud : Behaviour
{
    public Text? label;

    public GameObject? box;

    private int _shownLost = -1;
    private int _shownAllowed = -1;

    public static string Caption(int lost, int allowed) => $"Lost {lost} of {allowed} allowed";

    public static void Build(RectTransform hud, GameManager gm)
    {
        var frame = UI.CreateImage(hud.transform, "LostPiecesBox", UiKit.HudBox);
        frame.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(24f, -254f), new Vector2(260f, 44f));
        var text = UiKit.Label(frame.transform, "LostPiecesText", "", 24, Color.white, Vector2.Zero, new Vector2(244f, 40f), style: FontStyle.Bold);
        var hudComponent = hud.gameObject.AddComponent<LostPiecesHud>();
        hudComponent.label = text;
        hudComponent.box = frame.gameObject;
        frame.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        var pieces = gm?.kipper is { } k && k.CurrentMaterial.Kind == vo_Kipper.typesEnum.Count && k.countMaterials.Length > 0;
        if (box is not null && box.activeSelf != pieces)
            box.SetActive(pieces);
        if (!pieces || label is null)
            return;
        var lost = gm!.matCounter;
        var allowed = gm.leveldata.CountRequire;
        if (lost == _shownLost && allowed == _shownAllowed)
            return;
        _shownLost = lost;
        _shownAllowed = allowed;
        label.text = Caption(lost, allowed);
        label.color = lost >= allowed ? new Color(1f, 0.45f, 0.3f) : Color.white;
    }
}
