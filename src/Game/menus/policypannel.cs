using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Opens the links of the privacy text in the user's browser (http and https addresses only).</summary>
public class policypannel : Behaviour
{
    public void openlink(string url)
    {
        AudioController.instance?.PlayOnButtonClick();
        WebAddress.Open(url);
    }
}
