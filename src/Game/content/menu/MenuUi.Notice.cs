using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

public static partial class MenuUi
{
    /// <summary>Size of the menu's notice, canvas units: one strip, its message at the left, CLOSE at the right.</summary>
    public static readonly Vector2 NoticeSize = new(1180f, 150f);

    private const float NoticeButtonWidth = 200f;

    /// <summary>
    /// The menu's notice panel, the same kind the gameplay scene has (layout by child position: panel/0
    /// frame; frame/1 label; frame/2 button row; row/1 close button; row/2 action button). A strip at the top
    /// centre, over every panel and clear of the cash display: it covers only titles and name plates, never
    /// the level buttons or any screen's own controls.
    /// </summary>
    private static GameObject BuildNotice(Transform root, Targets t)
    {
        var panel = UI.CreateElement("NotificationPanel", root);
        panel.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -30f), NoticeSize);
        var frame = UiKit.Frame(panel.transform, "Frame", NoticeSize);
        var rowX = NoticeSize.X / 2f - 20f - NoticeButtonWidth / 2f;
        var labelWidth = NoticeSize.X - NoticeButtonWidth - 70f;
        var label = UI.CreateText(frame.transform, "Label", "", 30);
        label.color = Color.white;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.rectTransform.Place(UiKit.Center, new Vector2(-NoticeSize.X / 2f + 25f + labelWidth / 2f, 0f), new Vector2(labelWidth, NoticeSize.Y - 20f),
            UiKit.Center);
        var row = UI.CreateElement("Buttons", frame.transform);
        row.Place(UiKit.Center, new Vector2(rowX, 0f), new Vector2(NoticeButtonWidth, 70f), UiKit.Center);
        UI.CreateElement("Spacer", row.transform);
        var closer = panel.gameObject.AddComponent<PanelCloser>();
        var close = UiKit.Button(row.transform, "CloseButton", "CLOSE", UiKit.Neutral, Vector2.Zero, new Vector2(NoticeButtonWidth, 64f), closer,
            nameof(PanelCloser.Close), 28);
        close.onClick.AddPersistentListener(t.Click, nameof(UiClick.Play));
        var action = UiKit.Button(row.transform, "ActionButton", "OK", UiKit.Primary, Vector2.Zero, new Vector2(NoticeButtonWidth, 64f), closer,
            nameof(PanelCloser.Close), 28);
        action.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
