/*
 * Copies the sky, ambient and haze values of FarmLayout into the global render settings, then
 * creates the sun light under the given parent.
 */
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>A bright summer day: a high sun in the south-west, a deep blue sky fading to a pale haze.</summary>
internal static class FarmSky
{
    public static void Build(Transform parent)
    {
        RenderSettings.ambientLight = FarmLayout.Ambient;
        RenderSettings.skyTopColor = FarmLayout.SkyTop;
        RenderSettings.skyHorizonColor = FarmLayout.SkyHorizon;
        RenderSettings.skyBottomColor = FarmLayout.SkyBottom;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // Matching the horizon lets far ground melt into the sky: linear haze is half strength at
        // 435 m and full at 720 m.
        RenderSettings.fogColor = FarmLayout.SkyHorizon;
        RenderSettings.fogStartDistance = FarmLayout.FogStart;
        RenderSettings.fogEndDistance = FarmLayout.FogEnd;

        var sun = new GameObject("Sun");
        sun.transform.SetParent(parent, false);
        var light = sun.AddComponent<Light>();
        light.color = FarmLayout.SunColor;
        light.intensity = FarmLayout.SunIntensity;
        // World angles, so the parent's rotation does not turn the sunlight.
        sun.transform.eulerAngles = FarmLayout.SunAngles;
        RenderSettings.sun = light;
    }
}
