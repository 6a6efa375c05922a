/*
 * Puts out-of-range numbers into the preferences and checks the values the game works with: cash,
 * unlocked level, chosen element and window size. Some tests go through a full GameplayFixture;
 * the others swap a MemoryPreferenceStore into the static PlayerPrefs.Store and must restore the
 * previous one in a finally block.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.persistence;

/// <summary>Absurd stored values are read as what the game can show and play, never as they stand.</summary>
public class StoredValueClampTests
{
    /// <summary>
    /// Completion pays 100 times the level on top of the clamped cash. In the last row -900 counts
    /// as 0, so level 2 leaves 200; in the third, adding 300 would pass int.MaxValue, so the sum
    /// stops there. An unlock of 0 or -7 reads as 1 and becomes 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 500, 600, 2)]
    [InlineData(1, -7, 500, 600, 2)]
    [InlineData(3, 3, int.MaxValue - 50, int.MaxValue, 4)]
    [InlineData(2, 2, -900, 200, 3)]
    public void CompletionReadsTheUnlockAndTheCashClampedAndSaturates(int level, int unlocked, int cash, int cashAfter, int unlockAfter)
    {
        using var f = new GameplayFixture(level, p =>
        {
            p.SetInt(PrefKeys.UnlockLevel, unlocked);
            p.SetInt(PrefKeys.TotalCash, cash);
        });
        f.Gm.OnClickOK();
        f.Gm.CompleteLevel();
        Assert.Equal(cashAfter, PlayerPrefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(unlockAfter, PlayerPrefs.GetInt(PrefKeys.UnlockLevel));
    }

    [Theory]
    [InlineData(-250, "0")]
    [InlineData(int.MinValue, "0")]
    [InlineData(4321, "4321")]
    public void NegativeStoredCashShowsAsZero(int stored, string shown)
    {
        using var f = new GameplayFixture(1, p => p.SetInt(PrefKeys.TotalCash, stored));
        f.Gm.updateCash();
        Assert.Equal(shown, f.Gm.TotalCash.text);
        Assert.Equal(int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), StoredValues.Cash);
    }

    [Fact]
    public void LevelOneIsAlwaysOpenAndALockedChoiceIsNotTheOneDriven()
    {
        var previous = PlayerPrefs.Store;
        try
        {
            PlayerPrefs.Store = new MemoryPreferenceStore();
            PlayerPrefs.SetInt(PrefKeys.UnlockLevel, 0);
            Assert.Equal(1, StoredValues.UnlockLevel);
            PlayerPrefs.SetInt(PrefKeys.UnlockLevel, 999);
            // The upper end of the range is level 20, so 999 reads as 20.
            Assert.Equal(20, StoredValues.UnlockLevel);

            PlayerPrefs.SetInt(PrefKeys.ElementLock(1, 2), 0);
            PlayerPrefs.SetInt(PrefKeys.SelectedPlayerOf(1), 2);
            // Element 2 is chosen but locked, so 0 is used instead. The stored choice stays as it
            // was: once unlocked below, 2 comes back without being chosen again.
            Assert.Equal(0, StoredValues.SelectedElement(1));
            PlayerPrefs.SetInt(PrefKeys.ElementLock(1, 2), 1);
            Assert.Equal(2, StoredValues.SelectedElement(1));

            PlayerPrefs.SetInt(PrefKeys.TotalCash, int.MaxValue - 10);
            // Plain int addition would wrap to a negative amount here; the increment must stop at
            // int.MaxValue.
            Notification.SetIncrement(PrefKeys.TotalCash, 100);
            Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(PrefKeys.TotalCash));
        }
        finally
        {
            PlayerPrefs.Store = previous;
        }
    }

    [Fact]
    public void AStoredWindowLargerThanTheScreenOpensWithinIt()
    {
        var previous = PlayerPrefs.Store;
        try
        {
            PlayerPrefs.Store = new MemoryPreferenceStore();
            PlayerPrefs.SetInt(GameSettings.ScreenWidthKey, 16384);
            PlayerPrefs.SetInt(GameSettings.ScreenHeightKey, 16384);
            // The limit is taken from the screen at run time, so the check does not depend on one
            // monitor size.
            var monitor = Screen.currentResolution;
            var d = GameSettings.StoredDisplay(GameSettings.DefaultDisplay);
            Assert.True(d.Width <= monitor.width && d.Height <= monitor.height, $"{d} on a {monitor.width}x{monitor.height} screen");
        }
        finally
        {
            PlayerPrefs.Store = previous;
        }
    }
}
