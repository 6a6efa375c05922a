using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

public static partial class MenuUi
{
    /// <summary>Size of the menu's notice, canvas units.</summary>
    public static readonly Vector2 NoticeSize = new(1000f, 240f);

    /// <summary>
    /// The menu's notice panel, the same kind the gameplay scene has (layout by child position: panel/0
    /// frame; frame/1 label; frame/2 button row; row/1 close button; row/2 action button). It sits at the top
    /// centre, over every panel, where it hides only titles: every screen keeps its own buttons at the sides
    /// and the bottom, and the cash display at the top right stays clear.
    /// </summary>
    private static GameObject BuildNotice(Transform root, Targets t)
    {
        var panel = UI.CreateElement("NotificationPanel", root);
        panel.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -30f), NoticeSize);
        var frame = UiKit.Frame(panel.transform, "Frame", NoticeSize);
        var label = UI.CreateText(frame.transform, "Label", "", 32);
        label.color = Color.white;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.rectTransform.Place(UiKit.Center, new Vector2(0f, 38f), new Vector2(NoticeSize.X - 60f, 130f), UiKit.Center);
        var row = UI.CreateElement("Buttons", frame.transform);
        row.Place(UiKit.Center, new Vector2(0f, -72f), new Vector2(NoticeSize.X - 60f, 70f), UiKit.Center);
        UI.CreateElement("Spacer", row.transform);
        var closer = panel.gameObject.AddComponent<PanelCloser>();
        var close = UiKit.Button(row.transform, "CloseButton", "CLOSE", UiKit.Neutral, Vector2.Zero, new Vector2(240f, 64f), closer, nameof(PanelCloser.Close), 28);
        close.onClick.AddPersistentListener(t.Click, nameof(UiClick.Play));
        var action = UiKit.Button(row.transform, "ActionButton", "OK", UiKit.Primary, Vector2.Zero, new Vector2(240f, 64f), closer, nameof(PanelCloser.Close), 28);
        action.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
