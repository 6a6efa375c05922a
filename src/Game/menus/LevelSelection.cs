using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The level buttons: enables the unlocked ones, records the chosen level ("CurrentLevel") and puts the
/// marker beside its button. Sits on an object that is live from the scene's start (not on the hidden
/// panel), so the keys and the buttons are ready before the panel is first shown.
/// </summary>
public class LevelSelection : Behaviour
{
    /// <summary>Canvas units between a button's anchored position and the marker's.</summary>
    public const float SelectorOffset = 17f;

    /// <summary>Button i (from 0) is level i + 1.</summary>
    public List<Button> LevelButtons = new();

    /// <summary>The marker beside the chosen level's button.</summary>
    public Image? Selector;

    /// <summary>The scroll bar of the button list.</summary>
    public Scrollbar? bar;

    /// <summary>The child of each button shown while it is locked (looked up by name; optional).</summary>
    public string LockChildName = "Lock";

    protected override void Awake() => FirstStartKeys.Levels();

    protected override void Start()
    {
        var unlocked = Math.Min(StoredValues.UnlockLevel, LevelButtons.Count);
        for (var i = 0; i < unlocked; i++)
        {
            if (LevelButtons[i] is { IsAlive: true } b)
                b.interactable = true;
        }
        ShowLocks();
        PlayerPrefs.SetInt(PrefKeys.CurrentLevel, 1);
        PlaceSelector(0);
    }

    /// <summary>Bound to each level button with its number (1-based).</summary>
    public void onClickLevel(int Level_No)
    {
        PlayerPrefs.SetInt(PrefKeys.CurrentLevel, Level_No);
        PlaceSelector(Level_No - 1);
        AudioController.instance?.PlayOnButtonClick();
    }

    /// <summary>
    /// Bound to the lock over each locked level's button with its number (1-based): levels open one after
    /// another, so the notice names the level to finish first.
    /// </summary>
    public void onClickLockedLevel(int Level_No)
    {
        Notification.Note(LockedNotice(Level_No));
        AudioController.instance?.PlayOnButtonClick();
    }

    /// <summary>"Finish level N to unlock level M", N the level before M.</summary>
    public static string LockedNotice(int level) =>
        level <= 1 ? $"Level {level} is locked." : $"Finish level {level - 1} to unlock level {level}";

    /// <summary>Bound to the scroll arrows with a step (the bar's value runs 0..1).</summary>
    public void Slider(float value)
    {
        if (bar is not null)
            bar.value += value;
        AudioController.instance?.PlayOnButtonClick();
    }

    private void PlaceSelector(int index)
    {
        if (Selector is null || index < 0 || index >= LevelButtons.Count || LevelButtons[index] is not { IsAlive: true } button)
            return;
        var at = UI.EnsureRect(button.gameObject).anchoredPosition;
        Selector.rectTransform.anchoredPosition = new Vector2(at.X - SelectorOffset, at.Y);
    }

    private void ShowLocks()
    {
        foreach (var button in LevelButtons)
        {
            if (button is null || !button.IsAlive)
                continue;
            button.transform.Find(LockChildName)?.gameObject.SetActive(!button.interactable);
        }
    }
}
