namespace Furrow.Game.Content;

/// <summary>
/// The web addresses the menu opens: settings of this edition, changed here and nowhere else. Only http
/// and https addresses are ever opened; a control whose address is empty (or not a web address) is hidden,
/// and one whose page the system cannot open says so in the menu's notice.
/// </summary>
public static class MenuLinks
{
    /// <summary>True when <paramref name="address"/> is one the menu would hand to the browser.</summary>
    public static bool Opens(string address) => Furrow.Engine.WebAddress.IsAllowed(address, out _);

    /// <summary>The developer's store page by numeric id (the menu's Share button).</summary>
    public const string Share = "https://play.google.com/store/apps/dev?id=6720847872553662727";

    /// <summary>The developer's store page by name (the menu's More games button).</summary>
    public const string MoreGames = "https://play.google.com/store/apps/developer?id=Furrow+Games";

    /// <summary>The full privacy policy, linked from the privacy notice and the settings.</summary>
    public const string PrivacyPolicy = "https://furrow-games.example.com/privacy";

    /// <summary>The advertising partner's privacy page, linked from the privacy notice.</summary>
    public const string AdvertisingPrivacy = "https://policies.google.com/technologies/ads";

    /// <summary>The cross-promotion picture; empty in this edition, so the menu shows its built-in banner.</summary>
    public const string PromotionPicture = "";
}
