using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Starts the picture holder's download once, when the menu starts, if the holder has a web address (the
/// holder itself never starts it). An edition without an address keeps its cached or built-in picture.
/// </summary>
public class PictureRefresh : Behaviour
{
    public data? holder;

    protected override void Start()
    {
        if (holder is { IsAlive: true } h && WebAddress.IsAllowed(h.ImageUrl, out _))
            h.StartDownload();
    }
}
