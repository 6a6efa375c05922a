using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Opens the menu's links in the user's browser (http and https addresses only). A link the system cannot
/// open is not lost silently: the notice says so and gives the address to type in.
/// </summary>
public class policypannel : Behaviour
{
    public void openlink(string url)
    {
        AudioController.instance?.PlayOnButtonClick();
        Open(url);
    }

    /// <summary>Hands <paramref name="url"/> to the browser; on failure shows <see cref="CannotOpen"/> as a notice.</summary>
    public static bool Open(string? url)
    {
        if (WebAddress.Open(url))
            return true;
        Notification.Note(CannotOpen(url));
        return false;
    }

    /// <summary>The notice for a link that did not open.</summary>
    public static string CannotOpen(string? url) => WebAddress.IsAllowed(url, out var uri)
        ? $"This page could not be opened here. Visit it in your browser:\n<size=26><color=#FAD661>{uri!.AbsoluteUri}</color></size>"
        : "This link cannot be opened.";
}
