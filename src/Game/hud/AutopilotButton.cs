using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The HUD's AUTO button: shown while the active machine publishes an autopilot callback (a harvester that
/// drove onto a ripe field), it runs that callback, which starts the autopilot or, while it drives, stops it.
/// Lit and labelled "AUTO ON" while the autopilot drives.
/// </summary>
public class AutopilotButton : Behaviour
{
    public const string IdleLabel = "AUTO";
    public const string DrivingLabel = "AUTO ON";

    public GameObject? button;
    public Text? label;
    public Image? image;
    public Color idleColor = new(0.2f, 0.36f, 0.62f);
    public Color drivingColor = new(0.42f, 0.8f, 0.22f);

    private bool _shownDriving;

    /// <summary>The autopilot driver of the active machine, if it has one.</summary>
    private static vo_VehichleAI? Driver(GameManager gm) =>
        gm.ActivePlayer is { } v && v.game_Object.IsAlive ? v.game_Object.GetComponent<vo_VehichleAI>() : null;

    /// <summary>The active machine's autopilot callback as it is now (empty: no autopilot on offer).</summary>
    private static GameManager.CommonDelgate? Offer(GameManager gm) =>
        gm.ActivePlayer is { } v && v.game_Object.IsAlive ? v.game_Object.GetComponent<IMachineActions>()?.AIDelegate : null;

    /// <summary>Pressed: runs the machine's published autopilot callback.</summary>
    public void Press()
    {
        var gm = GameManager.instance;
        if (gm is null)
            return;
        gm.CheckDelegateValues();
        AudioController.instance?.PlayOnButtonClick();
        gm.AIControllerDelegate?.Invoke();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var gm = GameManager.instance;
        if (gm is null || button is null)
            return;
        var offered = Offer(gm) is not null;
        if (button.activeSelf != offered)
            button.SetActive(offered);
        var driving = Driver(gm)?.IsDriving ?? false;
        if (driving == _shownDriving && label is not null && label.text.Length > 0)
            return;
        _shownDriving = driving;
        if (label is not null)
            label.text = driving ? DrivingLabel : IdleLabel;
        if (image is not null)
            image.color = driving ? drivingColor : idleColor;
    }
}
