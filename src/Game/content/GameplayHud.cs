using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Builds the gameplay scene's canvas: the HUD and the seven panels, the backdrop and the notice panel,
/// and wires them into the game manager.
/// </summary>
public static class GameplayHud
{
    public static Canvas Build(GameManager gm)
    {
        var canvas = UI.CreateCanvas("HUD Canvas", sortingOrder: 10);
        // Fit the whole 1920x1080 layout inside any window shape (4:3, portrait, ultra-wide).
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var root = canvas.transform;

        gm.GamePlayPanel = BuildGameplay(root, gm).gameObject;
        gm.BackGroundPanel = BuildBackdrop(root).gameObject;
        gm.levelDescriptionPanel = BuildDescription(root, gm);
        gm.PausePanel = BuildPause(root, gm);
        gm.levelCompletePanel = BuildComplete(root, gm);
        gm.levelFailedPanel = BuildFailed(root, gm);
        gm.loadingPanel = LoadingScreen.Panel(root);
        gm.WatchVideoPanel = BuildWatchVideo(root, gm);
        gm.Notificationpanel = BuildNotice(root);

        foreach (var panel in new[] { gm.PausePanel, gm.levelCompletePanel, gm.levelFailedPanel, gm.loadingPanel, gm.WatchVideoPanel, gm.Notificationpanel })
            panel.SetActive(false);
        FrameTimingsOverlay.Build(root);
        return canvas;
    }

    private static RectTransform BuildGameplay(Transform root, GameManager gm)
    {
        var hud = UiKit.Layer(root, "GamePlayPanel");

        // Timer, top left.
        var timerBox = UI.CreateImage(hud.transform, "TimerBox", UiKit.HudBox);
        timerBox.rectTransform.Anchor(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(260f, 84f));
        UiKit.Label(timerBox.transform, "Caption", "TIME", 22, UiKit.Title, new Vector2(0f, 24f), new Vector2(240f, 30f));
        gm.TimerText = UiKit.Label(timerBox.transform, "TimerText", "00 : 00", 40, Color.white, new Vector2(0f, -12f), new Vector2(240f, 50f), style: FontStyle.Bold);

        // Progress bar, top centre: the bar itself is the dark track, child 0 its fill, the "NN %" label on
        // the bar, and the task text in a box of its own under the bar (the first text below the bar).
        var bar = UI.CreateImage(hud.transform, "ProgressBar", new Color(0.05f, 0.06f, 0.04f, 0.9f));
        bar.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(760f, 46f));
        var fill = UI.CreateImage(bar.transform, "Fill", new Color(0.45f, 0.75f, 0.22f, 0.95f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        fill.rectTransform.offsetMin = new Vector2(4f, 4f);
        fill.rectTransform.offsetMax = new Vector2(-4f, -4f);
        var taskBox = UI.CreateImage(bar.transform, "TaskBox", UiKit.HudBox);
        taskBox.raycastTarget = false;
        taskBox.rectTransform.Place(UiKit.Center, new Vector2(0f, -61f), new Vector2(760f, 68f), UiKit.Center);
        var task = UiKit.Label(taskBox.transform, "TaskText", "", 24, Color.white, Vector2.Zero, new Vector2(736f, 64f));
        task.horizontalOverflow = HorizontalWrapMode.Wrap;
        gm.ProgressPercentText = UiKit.Label(bar.transform, "Percent", "0 %", 28, Color.white, Vector2.Zero, new Vector2(300f, 42f), style: FontStyle.Bold);
        gm.progressbar = bar.gameObject;

        // Cash, top right, left of the pause button.
        var cashBox = UI.CreateImage(hud.transform, "CashBox", UiKit.HudBox);
        cashBox.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-128f, -24f), new Vector2(260f, 84f));
        UiKit.Label(cashBox.transform, "Caption", "CASH", 22, UiKit.Title, new Vector2(0f, 24f), new Vector2(240f, 30f));
        gm.TotalCash = UiKit.Label(cashBox.transform, "TotalCash", StoredValues.Cash.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.white,
            new Vector2(0f, -12f), new Vector2(240f, 50f), style: FontStyle.Bold);

        LostPiecesHud.Build(hud, gm);
        FuelGaugeHud.Build(hud);

        // Machine buttons and read-outs (pause, view, horn, lift, reset, start/stop, detach, speed).
        MachineHud.Build(hud, gm);
        AutopilotParts.BuildButton(hud, gm);

        // Pedals, steering and the control layouts the hub cycles.
        ControlsHud.Build(hud.transform, gm);

        MiniMapHud.Build(hud, gm);
        MachineHud.BuildKeyHelp(hud);
        return hud;
    }

    private static Image BuildBackdrop(Transform root)
    {
        var backdrop = UI.CreateImage(root, "BackGroundPanel", UiKit.Backdrop);
        backdrop.rectTransform.Stretch();
        return backdrop;
    }

    /// <summary>
    /// A centred framed panel: the frame is child 0 of the panel; an optional body text comes first under
    /// the frame (so it is the first text found there), then the title.
    /// </summary>
    private static (GameObject Panel, Transform Content, Text? Body) Panel(Transform root, string name, string title, Vector2 size,
        string? body = null, int bodySize = 36, float bodyY = 10f)
    {
        var panel = UiKit.Layer(root, name);
        var frame = UiKit.Frame(panel.transform, "Frame", size);
        Text? bodyText = null;
        if (body is not null)
        {
            bodyText = UiKit.Label(frame.transform, "Body", body, bodySize, UiKit.Body, new Vector2(0f, bodyY), new Vector2(size.X - 100f, 260f));
            bodyText.horizontalOverflow = HorizontalWrapMode.Wrap;
        }
        UiKit.Label(frame.transform, "Title", title, 64, UiKit.Title, new Vector2(0f, size.Y / 2f - 70f), new Vector2(size.X - 60f, 90f), style: FontStyle.Bold);
        return (panel.gameObject, frame.transform, bodyText);
    }

    private static GameObject BuildDescription(Transform root, GameManager gm)
    {
        var (panel, content, _) = Panel(root, "LevelDescriptionPanel", "YOUR TASK", new Vector2(960f, 580f), body: "");
        UiKit.Button(content, "OkButton", "OK", UiKit.Primary, new Vector2(0f, -200f), new Vector2(280f, 90f), gm, nameof(GameManager.OnClickOK), 40);
        return panel;
    }

    private static GameObject BuildPause(Transform root, GameManager gm)
    {
        var (panel, content, _) = Panel(root, "PausePanel", "PAUSED", new Vector2(760f, 620f));
        // Why the game paused when it was not the player's doing (the window lost the focus).
        var reason = UiKit.Label(content, "Reason", "", 28, UiKit.Body, new Vector2(0f, 160f), new Vector2(700f, 44f));
        gm.GamePlayPanel.AddComponent<FocusPause>(f => f.reason = reason);
        UiKit.Button(content, "ResumeButton", "RESUME", UiKit.Primary, new Vector2(0f, 70f), new Vector2(420f, 96f), gm, nameof(GameManager.OnClickResume));
        UiKit.Button(content, "RestartButton", "RESTART", UiKit.Secondary, new Vector2(0f, -50f), new Vector2(420f, 96f), gm, nameof(GameManager.OnClickRestart));
        UiKit.Button(content, "HomeButton", "MAIN MENU", UiKit.Neutral, new Vector2(0f, -170f), new Vector2(420f, 96f), gm, nameof(GameManager.OnClickHome));
        return panel;
    }

    private static GameObject BuildComplete(Transform root, GameManager gm)
    {
        var (panel, content, reward) = Panel(root, "LevelCompletePanel", "LEVEL COMPLETE!", new Vector2(900f, 620f),
            body: "REWARD:   0", bodySize: 48, bodyY: 20f);
        reward!.color = Color.white;
        reward.fontStyle = FontStyle.Bold;
        UiKit.Label(content, "Subtitle", "Well farmed. The next level is open.", 30, UiKit.Body, new Vector2(0f, 110f), new Vector2(820f, 50f));
        UiKit.Button(content, "HomeButton", "MENU", UiKit.Neutral, new Vector2(-280f, -190f), new Vector2(240f, 90f), gm, nameof(GameManager.OnClickHome));
        UiKit.Button(content, "RestartButton", "REPLAY", UiKit.Secondary, new Vector2(0f, -190f), new Vector2(240f, 90f), gm, nameof(GameManager.OnClickRestart));
        UiKit.Button(content, "NextButton", "NEXT", UiKit.Primary, new Vector2(280f, -190f), new Vector2(240f, 90f), gm, nameof(GameManager.OnClickNext));
        return panel;
    }

    private static GameObject BuildFailed(Transform root, GameManager gm)
    {
        // Why the level failed and how far the player got, filled in when the panel is shown.
        var (panel, content, _) = Panel(root, "LevelFailedPanel", "LEVEL FAILED", new Vector2(980f, 600f));
        gm.FailedReasonText = UiKit.Label(content, "Reason", "", 40, Color.white, new Vector2(0f, 95f), new Vector2(900f, 60f), style: FontStyle.Bold);
        gm.FailedReasonText.horizontalOverflow = HorizontalWrapMode.Wrap;
        gm.FailedProgressText = UiKit.Label(content, "Progress", "", 30, UiKit.Body, new Vector2(0f, 25f), new Vector2(900f, 50f));
        UiKit.Label(content, "Subtitle", "Try again: the field is waiting.", 26, UiKit.Title, new Vector2(0f, -40f), new Vector2(900f, 40f));
        UiKit.Button(content, "RestartButton", "RETRY", UiKit.Primary, new Vector2(-150f, -170f), new Vector2(260f, 96f), gm, nameof(GameManager.OnClickRestart));
        UiKit.Button(content, "HomeButton", "MENU", UiKit.Neutral, new Vector2(150f, -170f), new Vector2(260f, 96f), gm, nameof(GameManager.OnClickHome));
        return panel;
    }

    private static GameObject BuildWatchVideo(Transform root, GameManager gm)
    {
        var (panel, content, _) = Panel(root, "WatchVideoPanel", "BONUS", new Vector2(760f, 480f));
        UiKit.Label(content, "Subtitle", "No bonus videos in this edition.", 30, UiKit.Body, new Vector2(0f, 30f), new Vector2(700f, 50f));
        UiKit.Button(content, "CloseButton", "BACK", UiKit.Primary, new Vector2(0f, -130f), new Vector2(280f, 90f), gm, nameof(GameManager.showGameplay));
        return panel;
    }

    /// <summary>
    /// The notice panel. Layout by child position: panel/0 frame; frame/1 label; frame/2 button row;
    /// row/1 close button; row/2 action button.
    /// </summary>
    private static GameObject BuildNotice(Transform root) => NoticeLayout.Build(root, new NoticeLayout.Shape(
        Anchor: new Vector2(0.5f, 0f), Offset: new Vector2(0f, 40f), Size: new Vector2(1100f, 260f),
        LabelCentre: new Vector2(0f, 40f), LabelSize: new Vector2(1020f, 140f),
        RowCentre: new Vector2(0f, -80f), RowSize: new Vector2(1020f, 80f), ButtonSize: new Vector2(240f, 70f), FontSize: 32));
}
