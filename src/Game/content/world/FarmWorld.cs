using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The farm around the fields: sky and sun, the land and hills, tracks, the farmyard with its buildings,
/// fences and hedges, trees, bales, the rail line and the cows. Everything is static scenery merged per
/// kind into few meshes; only what machines could reach gets colliders. Positions live in <see cref="FarmLayout"/>.
/// </summary>
public static class FarmWorld
{
    /// <summary>
    /// Whether the farm comes alive: wandering cows, the train's runs, swaying trees and crops, the
    /// environment look. Off builds the same scenery standing still (the benchmark compares the two).
    /// </summary>
    public static bool Ambient
    {
        get => Statics.Ambient;
        set => Statics.Ambient = value;
    }

    /// <summary>The look the farm starts in (the command line's --environment): the green forest farm or snow.</summary>
    public static vo_EnvirementManager.vo_EName Environment
    {
        get => Statics.Environment;
        set => Statics.Environment = value;
    }

    // Choices of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public bool Ambient = true;
        public vo_EnvirementManager.vo_EName Environment = vo_EnvirementManager.vo_EName.Forest;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>Builds the farm under <paramref name="parent"/> and sets the scene's light, sky and haze.</summary>
    public static void Build(Transform parent)
    {
        FarmSky.Build(parent);
        var solids = new FarmSolids(parent);
        // Opaque batches of one kind draw in the order their materials were made: the yard and tracks before
        // the grass they lie on, the land last, so hidden grass is rejected by depth instead of shaded.
        FarmTracks.Build(parent);
        FarmBuildings.Build(parent, solids);
        FarmFences.Build(parent, solids);
        var trees = FarmTrees.Build(parent, solids);
        FarmProps.Build(parent, solids);
        RailLine.Build(parent, Ambient);
        FarmAnimals.Build(parent, Ambient);
        FarmGround.Build(parent);
        if (Ambient)
            FarmAmbience.Build(parent, trees, Environment);
    }
}
