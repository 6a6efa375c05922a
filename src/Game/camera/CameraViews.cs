using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The camera views a vehicle offers, in the order the camera button walks through them.</summary>
public class CameraViews : Behaviour
{
    public CamConfig[] CamViews = Array.Empty<CamConfig>();
}
