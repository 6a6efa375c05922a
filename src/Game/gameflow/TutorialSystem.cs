using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The first-run tutorial: a timed sequence of notices in the notice panel. Stages 1 to 4 wait a few
/// seconds and show a notice whose action button moves on to the next stage; stage 5 shows a plain
/// notice and ends the guided part; stages 6 to 8 follow hints (<see cref="Attachment"/>) or designer-bound
/// calls. The stage reached is kept under <see cref="_name"/> in the preference store, so a player who
/// quits half-way picks up the notice they had not confirmed yet; once stage 5 has been reached the
/// tutorial counts as done and a later start shows nothing.
/// </summary>
public class TutorialSystem : Behaviour
{
    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public TutorialSystem? instance;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>The tutorial of the loaded scene.</summary>
    public static TutorialSystem? instance
    {
        get => Statics.instance;
        set => Statics.instance = value;
    }

    /// <summary>Preference key of the stage reached (an integer in JSON).</summary>
    public string _name = PrefKeys.TutorialSystem;

    /// <summary>The current stage, 1 to 8; 0 until the tutorial starts.</summary>
    public int Stage;

    /// <summary>The texts (positions 0 to 12). A missing or empty text is skipped: an action notice without a text moves straight on.</summary>
    public string[] AllText = Array.Empty<string>();

    /// <summary>The stage whose notice ends the guided sequence: reached, the tutorial is done.</summary>
    public const int LastGuidedStage = 5;

    /// <summary>What a stage does: a notice at once, a wait (seconds of game time), a notice after the wait (with the action button or plain).</summary>
    private readonly record struct Step(int AtOnce, float Wait, int After, bool WithAction);

    private const int None = -1;

    // Index = stage; stage 0 and anything past 8 end the routine at once.
    private static readonly Step[] Steps =
    {
        default,
        new(None, 1f, 0, true),
        new(None, 2f, 1, true),
        new(None, 5f, 2, true),
        new(None, 3f, 3, true),
        new(None, 1f, 4, false),
        new(10, 1f, None, false),
        new(None, 5f, 11, false),
        new(12, 1f, None, false),
    };

    private Coroutine? _routine;
    private Action? _next;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        var stored = StoredStage();
        if (stored is null)
            Stage = 1;
        else if (stored < LastGuidedStage)
            Stage = Math.Max(1, stored.Value);
        else
            return;
        Start_Corrotine();
    }

    /// <summary>The action of the stage notices: on to the next stage.</summary>
    public void stageIncrement()
    {
        Stage++;
        Start_Corrotine();
    }

    /// <summary>The hint of situation <paramref name="attachmentID"/> (1 to 5); situation 2 also moves the tutorial to stage 7.</summary>
    public void Attachment(int attachmentID)
    {
        switch (attachmentID)
        {
            case 1:
                Plain(5);
                break;
            case 2:
                Plain(6);
                Stage = 7;
                Start_Corrotine();
                break;
            case 3:
                Plain(7);
                break;
            case 4:
                Plain(8);
                break;
            case 5:
                Plain(9);
                break;
        }
    }

    /// <summary>Stores the stage reached under <see cref="_name"/>.</summary>
    public void SaveStage()
    {
        DataHandler.dataName = _name;
        DataHandler.Save(Stage);
    }

    /// <summary>Cancels the stage routine if it is still waiting and runs it again for the current stage.</summary>
    public void Start_Corrotine()
    {
        if (_routine is { IsDone: false })
            StopCoroutine(_routine);
        _routine = isActiveAndEnabled ? StartCoroutine(StageRoutine()) : null;
    }

    /// <summary>The stored stage; null when the key is absent, 0 when it does not read as a stage.</summary>
    private int? StoredStage()
    {
        if (!PlayerPrefs.HasKey(_name))
            return null;
        return int.TryParse(PlayerPrefs.GetString(_name).Trim(), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var stage) && stage >= 0 ? stage : LastGuidedStage;
    }

    private IEnumerator StageRoutine()
    {
        while (Stage > 0 && Stage < Steps.Length)
        {
            var step = Steps[Stage];
            if (step.AtOnce != None)
                Plain(step.AtOnce);
            // Notices belong to play: the wait runs from when the task panel is closed, and one that ends
            // over the pause, the level's end or its failure waits for play to come back.
            do
            {
                while (!Playing)
                    yield return null;
                yield return new WaitForSeconds(step.Wait);
            }
            while (!Playing);
            // One notice at a time: a message the player has not closed yet is not covered by the tutorial's.
            while (NoticeOpen || !Playing)
                yield return null;
            if (step.After != None && !Show(step.After, step.WithAction) && step.WithAction)
            {
                // No text to confirm: the player would have no button to move on with.
                Stage++;
                continue;
            }
            SaveStage();
            yield break;
        }
    }

    /// <summary>The level is being played: gameplay panel up, not yet complete or failed (always, in a scene without a game manager).</summary>
    private static bool Playing => GameManager.instance is not { IsAlive: true } gm || (gm.isGamePlay && !gm.isLevelComplete && !gm.islevelFailed);

    /// <summary>Another notice than the tutorial's own last one is up in the scene's notice panel.</summary>
    private bool NoticeOpen => Notification.Showing is { } shown && shown != _lastShown;

    // The text the tutorial showed last: its own notice is replaced by the next stage's as the stages go.
    private string? _lastShown;

    private void Plain(int text) => Show(text, withAction: false);

    /// <summary>Shows text <paramref name="index"/>; false when there is none to show.</summary>
    private bool Show(int index, bool withAction)
    {
        if (AllText is null || index >= AllText.Length || string.IsNullOrWhiteSpace(AllText[index]))
            return false;
        _lastShown = AllText[index];
        if (withAction)
            Notification.Note(AllText[index], _next ??= stageIncrement);
        else
            Notification.Note(AllText[index]);
        return true;
    }
}
