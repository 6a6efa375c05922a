using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Builds a notice panel as the notice toolkit reads it, by child position: panel/0 frame; frame/1 label;
/// frame/2 button row; row/1 close button; row/2 action button. Each scene chooses where the label and the
/// buttons sit inside the frame (all rectangles in canvas units, centred on the frame).
/// </summary>
public static class NoticeLayout
{
    public readonly record struct Shape(Vector2 Anchor, Vector2 Offset, Vector2 Size, Vector2 LabelCentre, Vector2 LabelSize,
        Vector2 RowCentre, Vector2 RowSize, Vector2 ButtonSize, int FontSize);

    public static GameObject Build(Transform root, Shape s)
    {
        var panel = UI.CreateElement("NotificationPanel", root);
        panel.Anchor(s.Anchor, s.Offset, s.Size);
        var frame = UiKit.Frame(panel.transform, "Frame", s.Size);
        var label = UI.CreateText(frame.transform, "Label", "", s.FontSize);
        label.color = Color.white;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.rectTransform.Place(UiKit.Center, s.LabelCentre, s.LabelSize, UiKit.Center);
        var row = UI.CreateElement("Buttons", frame.transform);
        row.Place(UiKit.Center, s.RowCentre, s.RowSize, UiKit.Center);
        UI.CreateElement("Spacer", row.transform);
        var closer = panel.gameObject.AddComponent<PanelCloser>();
        UiKit.Button(row.transform, "CloseButton", "CLOSE", UiKit.Neutral, Vector2.Zero, s.ButtonSize, closer, nameof(PanelCloser.Close), 28);
        UiKit.Button(row.transform, "ActionButton", "OK", UiKit.Primary, Vector2.Zero, s.ButtonSize, closer, nameof(PanelCloser.Close), 28);
        return panel.gameObject;
    }
}
