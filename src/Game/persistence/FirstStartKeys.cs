using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The keys a fresh installation needs, each written only while it is missing. The menu's owners (audio
/// service, level selection, vehicle store, advert wrapper, main menu) write their part when they start;
/// the gameplay scene writes all of them at its start, so a game begun straight in a level (from the
/// command line) stores and pays the same as one begun in the menu.
/// </summary>
public static class FirstStartKeys
{
    /// <summary>Cash of a new player.</summary>
    public const int StartingCash = 1000;

    /// <summary>Every first-start key; <paramref name="storeElementCounts"/> holds the elements of each vehicle-store category.</summary>
    public static void Ensure(IReadOnlyList<int> storeElementCounts)
    {
        // One transaction: a first start killed half way leaves all of these keys or none.
        using var batch = PlayerPrefs.BeginBatch();
        Audio();
        Levels();
        Menu();
        Ads();
        Store(storeElementCounts);
    }

    /// <summary>The music and sound switches, both on.</summary>
    public static void Audio()
    {
        if (PlayerPrefs.HasKey(PrefKeys.IsMusicAudio))
            return;
        using var batch = PlayerPrefs.BeginBatch();
        PlayerPrefs.SetFloat(PrefKeys.IsMusicAudio, 1f);
        PlayerPrefs.SetFloat(PrefKeys.IsSoundAudio, 1f);
    }

    /// <summary>Level 1 to play and level 1 open.</summary>
    public static void Levels()
    {
        using var batch = PlayerPrefs.BeginBatch();
        if (!PlayerPrefs.HasKey(PrefKeys.CurrentLevel))
            PlayerPrefs.SetInt(PrefKeys.CurrentLevel, 1);
        if (!PlayerPrefs.HasKey(PrefKeys.UnlockLevel))
            PlayerPrefs.SetInt(PrefKeys.UnlockLevel, 1);
    }

    /// <summary>The menu opens on its main panel.</summary>
    public static void Menu()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.IsLevelSelection))
            PlayerPrefs.SetInt(PrefKeys.IsLevelSelection, 0);
    }

    /// <summary>Adverts requested (the ads switch at 0).</summary>
    public static void Ads()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.IsAdsPlay))
            PlayerPrefs.SetInt(PrefKeys.IsAdsPlay, 0);
    }

    /// <summary>
    /// The vehicle store's keys: the starting cash, element 0 of every category owned and the rest locked,
    /// and the selection keys. With no categories the ownership keys are left for the store to write.
    /// </summary>
    public static void Store(IReadOnlyList<int> storeElementCounts)
    {
        using var batch = PlayerPrefs.BeginBatch();
        if (!PlayerPrefs.HasKey(PrefKeys.TotalCash))
            PlayerPrefs.SetInt(PrefKeys.TotalCash, StartingCash);
        if (storeElementCounts.Count > 0 && !PlayerPrefs.HasKey(PrefKeys.ElementLock(0, 0)))
        {
            for (var c = 0; c < storeElementCounts.Count; c++)
            {
                for (var e = 0; e < storeElementCounts[c]; e++)
                    PlayerPrefs.SetInt(PrefKeys.ElementLock(c, e), 0);
            }
            PlayerPrefs.SetInt(PrefKeys.ElementLock(0, 0), 1);
            for (var c = 0; c < storeElementCounts.Count; c++)
                PlayerPrefs.SetInt(PrefKeys.ElementLock(c, 0), 1);
        }
        if (!PlayerPrefs.HasKey(PrefKeys.SelectedPlayer))
        {
            PlayerPrefs.SetInt(PrefKeys.SelectedPlayer, 0);
            PlayerPrefs.SetInt(PrefKeys.SelectedCatagory, 0);
        }
    }
}
