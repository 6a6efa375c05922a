using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Sky, light, fog and the ground of the farm.</summary>
public static class PlaceholderWorld
{
    public static void Build(Transform parent)
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.5f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.fogStartDistance = 120f;
        RenderSettings.fogEndDistance = 420f;

        var sun = new GameObject("Sun");
        sun.transform.SetParent(parent, false);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.1f;
        sun.transform.eulerAngles = new Vector3(50f, 35f, 0f);

        // The farm's ground sits a little below the fields so their painted surfaces stay on top.
        var ground = Primitives.CreateObject("Ground", Primitives.CreatePlane(800f, 800f, 8, 8),
            new Material(ShaderKind.Lit, new Color(0.36f, 0.55f, 0.22f)), parent);
        ground.transform.position = new Vector3(0f, -0.05f, 0f);
        var solid = ground.AddComponent<BoxCollider>();
        solid.size = new Vector3(800f, 1f, 800f);
        solid.center = new Vector3(0f, -0.5f, 0f);

        var barn = Primitives.CreateObject("Barn", Primitives.CreateBox(14f, 9f, 20f),
            new Material(ShaderKind.Lit, new Color(0.62f, 0.16f, 0.12f)), parent);
        barn.transform.position = new Vector3(-56f, 4.5f, 8f);
    }
}
