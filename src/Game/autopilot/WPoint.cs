using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Marks a waypoint object of the autopilot's field path.</summary>
public class WPoint : Behaviour
{
}
