using System.Numerics;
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
            TrailerTemplate.Create(),
            Block("Cultivator", new Vector3(3.5f, 0.9f, 1.6f), new Color(0.85f, 0.6f, 0.1f)),
            Block("DiskHarrow", new Vector3(3.5f, 0.9f, 1.8f), new Color(0.2f, 0.35f, 0.7f)),
            Block("Seeder", new Vector3(3.2f, 1.4f, 2f), new Color(0.7f, 0.7f, 0.72f)),
            Block("Sprayer", new Vector3(4f, 1.6f, 2.4f), new Color(0.9f, 0.85f, 0.2f)),
        };
    }

    /// <summary>A simple block stand-in for an implement or trailer: a body box resting on the ground.</summary>
    private static Prefab Block(string name, Vector3 size, Color color) => new(name, root =>
    {
        var body = Primitives.CreateObject("Body", Primitives.CreateBox(size), new Material(ShaderKind.Lit, color), root.transform);
        body.transform.localPosition = new Vector3(0f, size.Y / 2f, 0f);
    });
}
