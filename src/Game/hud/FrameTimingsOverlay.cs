using System.Numerics;
using System.Text;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game;

/// <summary>
/// F3 shows and hides what the frame costs, at the top of the screen: frame time (median and 95th
/// percentile over the last second), draw calls, instances, triangles, physics per fixed step and bytes
/// allocated per frame. The text is refreshed four times a second while shown, so the overlay itself
/// adds no garbage to the frames it reports on when hidden.
/// </summary>
public class FrameTimingsOverlay : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F3;

    /// <summary>Seconds (real time) between refreshes of the text.</summary>
    private const float RefreshSeconds = 0.25f;

    public GameObject? panel;
    public Text? label;

    private readonly StringBuilder _text = new(256);
    private float _nextRefresh;

    public bool IsShown => panel is not null && panel.activeSelf;

    /// <summary>Adds the overlay (hidden) under <paramref name="canvasRoot"/>.</summary>
    public static FrameTimingsOverlay Build(Transform canvasRoot)
    {
        var box = UI.CreateImage(canvasRoot, "FrameTimings", new Color(0f, 0f, 0f, 0.7f));
        box.raycastTarget = false;
        // Top centre under the task box: over the scenery, clear of the read-outs and the buttons.
        box.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(700f, 150f));
        var label = UiKit.Label(box.transform, "Figures", "", 22, Color.white, Vector2.Zero, new Vector2(680f, 140f), TextAnchor.MiddleLeft);
        var overlay = canvasRoot.gameObject.AddComponent<FrameTimingsOverlay>();
        overlay.panel = box.gameObject;
        overlay.label = label;
        box.gameObject.SetActive(false);
        return overlay;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
            Toggle();
        if (IsShown && Time.unscaledTime >= _nextRefresh)
            Refresh();
    }

    public void Toggle()
    {
        if (panel is null)
            return;
        panel.SetActive(!panel.activeSelf);
        if (panel.activeSelf)
            Refresh();
    }

    private void Refresh()
    {
        _nextRefresh = Time.unscaledTime + RefreshSeconds;
        if (label is null || FrameTimings.Current is not { } timings)
            return;
        _text.Clear();
        if (timings.Measured)
            timings.Describe(_text);
        else
            _text.Append("no frame timings (no window)");
        label.text = _text.ToString();
    }
}
