using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The notice panel for a scene without a game manager (the menu): its own canvas above the scene's UI,
/// laid out as the notice toolkit expects (panel/0 frame; frame/1 label; frame/2 button row; row/1 close
/// button; row/2 action button), hidden until a notice comes.
/// </summary>
public static class NoticeUi
{
    /// <summary>Above every menu panel, below the scene loader's loading screen.</summary>
    public const int SortingOrder = 20000;

    public static NoticePanel BuildCanvas()
    {
        var canvas = UI.CreateCanvas("Notice Canvas", sortingOrder: SortingOrder);
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var panel = Build(canvas.transform);
        panel.SetActive(false);
        return canvas.gameObject.AddComponent<NoticePanel>(n => n.Panel = panel);
    }

    /// <summary>The notice panel under <paramref name="root"/>, at the bottom centre of the screen.</summary>
    public static GameObject Build(Transform root)
    {
        var panel = UI.CreateElement("NotificationPanel", root);
        panel.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1100f, 260f));
        var frame = UiKit.Frame(panel.transform, "Frame", new Vector2(1100f, 260f));
        var label = UI.CreateText(frame.transform, "Label", "", 32);
        label.color = Color.white;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.rectTransform.Place(UiKit.Center, new Vector2(0f, 40f), new Vector2(1020f, 140f), UiKit.Center);
        var row = UI.CreateElement("Buttons", frame.transform);
        row.Place(UiKit.Center, new Vector2(0f, -80f), new Vector2(1020f, 80f), UiKit.Center);
        UI.CreateElement("Spacer", row.transform);
        var closer = panel.gameObject.AddComponent<PanelCloser>();
        var close = UiKit.Button(row.transform, "CloseButton", "CLOSE", UiKit.Neutral, Vector2.Zero, new Vector2(240f, 70f), fontSize: 28);
        close.onClick.AddPersistentListener(closer, nameof(PanelCloser.Close));
        var action = UiKit.Button(row.transform, "ActionButton", "OK", UiKit.Primary, Vector2.Zero, new Vector2(240f, 70f), fontSize: 28);
        action.onClick.AddPersistentListener(closer, nameof(PanelCloser.Close));
        return panel.gameObject;
    }
}
