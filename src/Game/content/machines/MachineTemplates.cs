using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The vehicle templates of the gameplay scene, in <see cref="VehicleIds"/> order.</summary>
public static class MachineTemplates
{
    public static Prefab[] All()
    {
        return new[]
        {
            TractorTemplate.Create(),
            HarvesterTemplate.Create(),
            TrailerTemplate.Create<vo_Kipper>(),
            ImplementTemplates.Cultivator(),
            ImplementTemplates.DiskHarrow(),
            ImplementTemplates.Seeder(),
            ImplementTemplates.Sprayer(),
        };
    }
}
