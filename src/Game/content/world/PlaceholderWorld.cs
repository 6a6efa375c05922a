using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The scenes' former stand-in for the farm; builds the real one (<see cref="FarmWorld"/>).</summary>
public static class PlaceholderWorld
{
    public static void Build(Transform parent) => FarmWorld.Build(parent);
}
