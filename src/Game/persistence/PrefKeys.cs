namespace Furrow.Game;

/// <summary>
/// Every key the game keeps in the preference store. Composite keys are concatenations with numbers in
/// plain decimal: category 1, element 3 gives "Catagory1ElementLock3".
/// </summary>
public static class PrefKeys
{
    /// <summary>int: the player's cash; 1000 once the vehicle store has started.</summary>
    public const string TotalCash = "TotalCash";

    /// <summary>int: the level to play, 1..20.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>int: the highest playable level.</summary>
    public const string UnlockLevel = "UnlockLevel";

    /// <summary>int: 1 opens the menu on the level selection.</summary>
    public const string IsLevelSelection = "isLevelSelection";

    /// <summary>int: present (1) once the privacy notice was accepted.</summary>
    public const string Privacy = "Privacy";

    /// <summary>float: music level, 1 on, 0 off.</summary>
    public const string IsMusicAudio = "IsMusicAuio";

    /// <summary>float: sound level, 1 on, 0 off.</summary>
    public const string IsSoundAudio = "IsSoundAuio";

    /// <summary>int: 0 means adverts are requested; any other value means none are.</summary>
    public const string IsAdsPlay = "isAdsPlay";

    /// <summary>int: marks that the store's selection keys exist.</summary>
    public const string SelectedPlayer = "SelectedPlayer";

    /// <summary>int: category of the store element chosen last.</summary>
    public const string SelectedCatagory = "SelectedCatagory";

    /// <summary>string: own stock per product, an array wrapper of six floats.</summary>
    public const string MyStorage = "mystorage";

    /// <summary>string: the saved components of the scene.</summary>
    public const string Save = "save";

    /// <summary>string: the tutorial has been started once (presence only).</summary>
    public const string TutorialSystem = "TutorialSystem";

    /// <summary>string: the cached cross-promotion picture, an array wrapper of PNG bytes.</summary>
    public const string Text = "text";

    /// <summary>int: the owned element chosen in a store category.</summary>
    public static string SelectedPlayerOf(int category) => SelectedPlayer + category.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>int: 1 when element <paramref name="element"/> of store category <paramref name="category"/> is owned.</summary>
    public static string ElementLock(int category, int element) =>
        "Catagory" + category.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "ElementLock" + element.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
