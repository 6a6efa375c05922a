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
        var rowX = NoticeSize.X / 2f - 20f - NoticeButtonWidth / 2f;
        var labelWidth = NoticeSize.X - NoticeButtonWidth - 70f;
        var panel = NoticeLayout.Build(root, new NoticeLayout.Shape(
            Anchor: new Vector2(0.5f, 1f), Offset: new Vector2(0f, -30f), Size: NoticeSize,
            LabelCentre: new Vector2(-NoticeSize.X / 2f + 25f + labelWidth / 2f, 0f), LabelSize: new Vector2(labelWidth, NoticeSize.Y - 20f),
            RowCentre: new Vector2(rowX, 0f), RowSize: new Vector2(NoticeButtonWidth, 70f), ButtonSize: new Vector2(NoticeButtonWidth, 64f), FontSize: 30));
        var row = panel.transform.GetChild(0).GetChild(2);
        row.GetChild(1).GetComponent<Button>()!.onClick.AddPersistentListener(t.Click, nameof(UiClick.Play));
        row.GetChild(2).gameObject.SetActive(false);
        panel.SetActive(false);
        return panel;
    }
}
