/*
 * Compares the preferences left by opening the menu with those left by opening a level directly,
 * so that both ways in give the same start. FirstStartKeyNames lists the keys and Snapshot turns
 * their values into comparable text. The other tests win a level on top of those defaults, or fill
 * the store beforehand to show that existing values survive.
 */
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Tests.menus;

namespace Furrow.Game.Tests.persistence;

/// <summary>A game begun straight in a level (the command line's --level) starts with the menu's first-start keys.</summary>
public class FirstStartKeysTests
{
    /// <summary>
    /// The lock keys come from StoreCatalog, so a variant added there is checked without touching
    /// this list.
    /// </summary>
    private static IEnumerable<string> FirstStartKeyNames()
    {
        yield return PrefKeys.TotalCash;
        yield return PrefKeys.UnlockLevel;
        yield return PrefKeys.IsMusicAudio;
        yield return PrefKeys.IsSoundAudio;
        yield return PrefKeys.IsAdsPlay;
        yield return PrefKeys.SelectedPlayer;
        yield return PrefKeys.SelectedCatagory;
        for (var c = 0; c < StoreCatalog.Categories.Length; c++)
        {
            for (var e = 0; e < StoreCatalog.Categories[c].Variants.Length; e++)
                yield return PrefKeys.ElementLock(c, e);
        }
    }

    /// <summary>
    /// Reads each key as int and as float, so one text form covers both kinds of value; "absent"
    /// tells a missing key from a stored zero.
    /// </summary>
    private static Dictionary<string, string> Snapshot(IPreferenceStore prefs) => FirstStartKeyNames().ToDictionary(k => k,
        k => prefs.HasKey(k) ? $"{prefs.GetInt(k)}/{prefs.GetFloat(k)}" : "absent");

    [Fact]
    public void AFreshStartInALevelWritesTheKeysTheMenuWrites()
    {
        Dictionary<string, string> fromMenu;
        // The menu is disposed before the level opens; just the copied text outlives it.
        using (var menu = new MenuFixture())
            fromMenu = Snapshot(menu.Prefs);
        // Without this, a key missing from both starts would compare as equal.
        Assert.DoesNotContain("absent", fromMenu.Values);

        using var level = new GameplayFixture(3);
        Assert.Equal(fromMenu, Snapshot(level.Prefs));
        Assert.Equal(3, level.Prefs.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void WinningLevelOneFromAFreshCommandLineStartPaysOnTopOfTheStartingCashAndUnlocksLevelTwo()
    {
        using var f = new GameplayFixture(1);
        Assert.Equal("1000", f.Gm.TotalCash.text);
        f.Gm.OnClickOK();
        f.Gm.showlevelComplete();
        f.Run(9f);
        Assert.True(f.Gm.levelCompletePanel.activeSelf);
        Assert.Equal(1100, f.Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.UnlockLevel));
    }

    [Fact]
    public void KeysAlreadyStoredAreLeftAlone()
    {
        using var f = new GameplayFixture(2, p =>
        {
            p.SetInt(PrefKeys.TotalCash, 37);
            p.SetInt(PrefKeys.UnlockLevel, 9);
            p.SetInt(PrefKeys.ElementLock(0, 0), 1);
            p.SetInt(PrefKeys.ElementLock(0, 2), 1);
        });
        Assert.Equal("37", f.Gm.TotalCash.text);
        Assert.Equal(9, f.Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.ElementLock(0, 2)));
        // With progress already stored, missing lock keys are not filled in either.
        Assert.False(f.Prefs.HasKey(PrefKeys.ElementLock(1, 0)));
    }
}
