using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Initialises the advertising service when the scene that holds it is created.</summary>
public class InitializePlaymakerAds : Behaviour
{
    protected override void Awake()
    {
        if (!AdvertisingService.Current.IsInitialized)
            AdvertisingService.Current.Initialize();
    }
}
