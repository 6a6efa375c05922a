using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Stored values read the way the game can show and play them. A store edited by hand, written by an old
/// build or damaged can hold anything; what is out of range is clamped here (the stored value is left as
/// it is) and said once in the log.
/// </summary>
public static class StoredValues
{
    /// <summary>Levels of the game; "UnlockLevel" never goes above it.</summary>
    public const int LevelCount = 20;

    // Once per game, not per process: each game's log says it.
    private sealed class WarnedOnce
    {
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
    }

    private static HashSet<string> Warned => ServiceRegistry.Current.Get<WarnedOnce>().Keys;

    /// <summary>The highest playable level, 1..20: level 1 is always open.</summary>
    public static int UnlockLevel => Clamped(PrefKeys.UnlockLevel, PlayerPrefs.GetInt(PrefKeys.UnlockLevel), 1, LevelCount,
        missingIs: 1);

    /// <summary>The player's cash, 0..int.MaxValue: a negative stored amount shows and spends as 0.</summary>
    public static int Cash => Clamped(PrefKeys.TotalCash, PlayerPrefs.GetInt(PrefKeys.TotalCash), 0, int.MaxValue, missingIs: 0);

    /// <summary>Cash after adding <paramref name="amount"/>, saturating at 0 and int.MaxValue instead of wrapping.</summary>
    public static int CashPlus(long amount) => (int)Math.Clamp(Cash + amount, 0L, int.MaxValue);

    /// <summary>
    /// The stored choice of a store category ("SelectedPlayer" + category), or element 0 (owned from the
    /// start) when the store marks the chosen element as locked. Callers still check the range.
    /// </summary>
    public static int SelectedElement(int category)
    {
        var key = PrefKeys.SelectedPlayerOf(category);
        var chosen = PlayerPrefs.GetInt(key);
        var lockKey = PrefKeys.ElementLock(category, chosen);
        if (chosen == 0 || !PlayerPrefs.HasKey(lockKey) || PlayerPrefs.GetInt(lockKey) == 1)
            return chosen;
        WarnOnce(key, $"stored '{key}' = {chosen} is not an owned element of category {category}; using element 0");
        return 0;
    }

    /// <summary>
    /// Pays a completed level's reward and unlocks the next level when <paramref name="level"/> was the
    /// highest open one (not past 20), as one change: stored together or not at all.
    /// </summary>
    public static void CompleteLevel(int level, int reward)
    {
        using (PlayerPrefs.BeginBatch())
        {
            Notification.SetIncrement(PrefKeys.TotalCash, reward);
            var unlock = UnlockLevel;
            if (level == unlock && unlock != LevelCount)
                PlayerPrefs.SetInt(PrefKeys.UnlockLevel, unlock + 1);
        }
    }

    private static int Clamped(string key, int stored, int min, int max, int missingIs)
    {
        if (!PlayerPrefs.HasKey(key))
            return missingIs;
        if (stored >= min && stored <= max)
            return stored;
        var used = Math.Clamp(stored, min, max);
        WarnOnce(key, string.Create(CultureInfo.InvariantCulture, $"stored '{key}' = {stored} is outside {min}..{max}; using {used}"));
        return used;
    }

    private static void WarnOnce(string key, string message)
    {
        lock (Warned)
        {
            if (!Warned.Add(key + "\n" + message))
                return;
        }
        Debug.LogWarning(message);
    }
}
