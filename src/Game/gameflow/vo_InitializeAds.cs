using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Makes sure the advert wrapper exists when the scene that holds it is created.</summary>
public class vo_InitializeAds : Behaviour
{
    protected override void Awake() => _ = vo_AdsController.Instance;
}
