using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>What the player is told about progress: the percentage on the HUD bar and, on failure, why and how far they got.</summary>
public partial class GameManager
{
    /// <summary>The "NN %" label on the progress bar (optional).</summary>
    public Text? ProgressPercentText;

    /// <summary>The level-failed panel's line saying why the level failed (optional).</summary>
    public Text? FailedReasonText;

    /// <summary>The level-failed panel's line saying how far the player got (optional).</summary>
    public Text? FailedProgressText;

    /// <summary>Share of the field's tiles worked in the current pass, 0..100, as last reported by the fields manager.</summary>
    public int FieldWorkPercent { get; private set; }

    /// <summary>The fields manager's count of finished tiles of the field being worked.</summary>
    public void ShowFieldWork(int count, int tiles)
    {
        FieldWorkPercent = tiles > 0 ? Math.Clamp(count * 100 / tiles, 0, 100) : 0;
        SetPercent(FieldWorkPercent);
    }

    private void SetPercent(int percent)
    {
        if (Alive(ProgressPercentText))
            ProgressPercentText!.text = PercentLabel(percent);
    }

    // "0 %" to "100 %", made together the first time one is shown: a label per cut tile was garbage in play.
    private static string[]? s_percentLabels;

    private static string PercentLabel(int percent)
    {
        if ((uint)percent > 100u)
            return percent.ToString(CultureInfo.InvariantCulture) + " %";
        s_percentLabels ??= Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + " %").ToArray();
        return s_percentLabels[percent];
    }

    /// <summary>
    /// On a level with no field to work (hitch, then deliver) the bar counts the level's steps instead of
    /// tiles: "STEP k OF n", filled by the share of steps done, "DONE" once the last one is reached.
    /// </summary>
    private void ShowSteps(bool complete)
    {
        var n = leveldata.CheckPoints?.Length ?? 0;
        if (n == 0 || HasFieldWork())
            return;
        var done = complete ? n : Math.Clamp(incr - 1, 0, n);
        UpdateProgressbar((float)done / n);
        if (Alive(ProgressPercentText))
            ProgressPercentText!.text = complete ? "DONE" : string.Create(CultureInfo.InvariantCulture, $"STEP {done + 1} OF {n}");
    }

    /// <summary>Checkpoints reached so far in this run.</summary>
    public int CheckPointsPassed => Math.Max(0, isLevelComplete ? incr : incr - 1);

    private bool HasFieldWork()
    {
        foreach (var c in leveldata.CheckPoints ?? Array.Empty<CheckPoint>())
        {
            if (!c.isfinishPointActive && !c.isPick && c.VehicleID == 0)
                return true;
        }
        return false;
    }

    /// <summary>Why the level failed, as the player reads it.</summary>
    public string FailureText() => FailureReason switch
    {
        TimeUp => "Time is up.",
        IntoWater => "You drove into the water.",
        LoadsLost => LostText(),
        _ => "The level failed.",
    };

    private string LostText()
    {
        var allowed = leveldata.CountRequire <= 0 ? "none allowed" : $"{leveldata.CountRequire} allowed";
        return matCounter == 1 ? $"1 piece of the load was lost ({allowed})." : $"{matCounter} pieces of the load were lost ({allowed}).";
    }

    /// <summary>How far the player got: the field's share worked (field levels) and the checkpoints passed.</summary>
    public string ProgressText()
    {
        var total = leveldata.CheckPoints?.Length ?? 0;
        var points = $"Checkpoints passed: {CheckPointsPassed} of {total}";
        return HasFieldWork() ? $"Field worked: {FieldWorkPercent} %   ·   {points}" : points;
    }

    private void FillFailedPanel()
    {
        if (Alive(FailedReasonText))
            FailedReasonText!.text = FailureText();
        if (Alive(FailedProgressText))
            FailedProgressText!.text = ProgressText();
    }

    // Failure reasons, as the level events report them.
    internal const string TimeUp = "time ran out";
    internal const string IntoWater = "drove into water";
    internal const string LoadsLost = "lost too many loads";
}
