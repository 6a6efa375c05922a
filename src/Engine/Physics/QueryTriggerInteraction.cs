namespace Furrow.Engine;

/// <summary>Whether a query (ray cast, overlap) reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
