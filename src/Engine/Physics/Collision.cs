namespace Furrow.Engine;

/// <summary>What a solid contact reports to both objects.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
}
