/*
 * Drives one environment manager through a headless engine and reads back what it wrote to
 * materials, scenery objects and the global RenderSettings. Each test opens a GameFixture, builds
 * a Rig, then steps the host so the manager can act on its choice. The Rig keeps a reference to
 * the assets it hands over, which lets assertions compare them by identity. The Applications
 * counter tells a single write of a look from repeated writes that would leave the same result.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.world;

/// <summary>The environment switcher: each look applied once when the choice changes, the sky the choice names.</summary>
public class EnvironmentSwitchTests
{
    private sealed class Rig
    {
        public readonly vo_EnvirementManager Manager;
        public readonly Material Road = new(ShaderKind.Lit) { name = "Road" };
        public readonly Material Sides = new(ShaderKind.Lit) { name = "Sides" };
        public readonly Material Roofs = new(ShaderKind.Lit) { name = "Roofs" };
        public readonly Material SnowSky = new(ShaderKind.Skybox) { name = "Snow Sky" };
        public readonly Material ForestSky = new(ShaderKind.Skybox) { name = "Forest Sky" };
        public readonly Texture2D SnowTexture = new(2, 2) { name = "snow" };
        public readonly Texture2D SnowRoad = new(2, 2) { name = "snow road" };
        public readonly Texture2D ForestRoad = new(2, 2) { name = "forest road" };
        public readonly Texture2D ForestSide = new(2, 2) { name = "forest side" };
        public readonly GameObject SnowFall = new("Snow Fall");
        public readonly GameObject SnowThings = new("Snow Scenery");
        public readonly GameObject ForestThings = new("Forest Scenery");

        public Rig(vo_EnvirementManager.vo_EName choice)
        {
            // The object stays inactive until the last assignment, so the manager does not start
            // on half-filled fields.
            var go = new GameObject("Environment");
            go.SetActive(false);
            Manager = go.AddComponent<vo_EnvirementManager>();
            Manager.EnvirementName = choice;
            Manager.Road = Road;
            Manager.RoadSides = Sides;
            Manager.SnowSkyBox = SnowSky;
            Manager.ForestSkyBox = ForestSky;
            Manager.SnowTexture = SnowTexture;
            Manager.SnowRoadTexture = SnowRoad;
            Manager.ForestRoadTexture = ForestRoad;
            Manager.ForestSideTexture = ForestSide;
            Manager.SnowFall = SnowFall;
            Manager.SnowEnvirementEelemets = SnowThings;
            Manager.ForestEnvirementElements = ForestThings;
            Manager.SnowCovered = new Material?[] { Roofs };
            // Paired by index with SnowCovered: Roofs at index 0 gets depth 0.8, which the snow
            // test reads back from the W component of the material's snow vector.
            Manager.SnowDepth = new[] { 0.8f };
            Manager.SnowAir = new vo_EnvirementManager.Atmosphere { fogStart = 70f, fogEnd = 480f };
            Manager.ForestAir = new vo_EnvirementManager.Atmosphere { fogStart = 150f, fogEnd = 720f };
            go.SetActive(true);
        }
    }

    [Theory]
    [InlineData(vo_EnvirementManager.vo_EName.Snow, "Snow Sky")]
    [InlineData(vo_EnvirementManager.vo_EName.Forest, "Forest Sky")]
    public void TheSkyIsTheOneTheChoiceNames(vo_EnvirementManager.vo_EName choice, string sky)
    {
        using var f = new GameFixture();
        var rig = new Rig(choice);

        // Five frames rather than one: a manager that applied its look on each frame would count 5
        // and fail the check for 1.
        f.Host.Step(5);

        Assert.Equal(sky, RenderSettings.skybox?.name);
        Assert.Equal(1, rig.Manager.Applications);
    }

    [Fact]
    public void TheSnowLookDressesEverythingOnceAndSwitchingToForestUndressesIt()
    {
        using var f = new GameFixture();
        var rig = new Rig(vo_EnvirementManager.vo_EName.Snow);

        f.Host.Step();
        Assert.True(rig.SnowFall.activeSelf);
        Assert.True(rig.SnowThings.activeSelf);
        Assert.False(rig.ForestThings.activeSelf);
        Assert.Same(rig.SnowRoad, rig.Road.mainTexture);
        // The rig sets no tint, so this grey has to come from the manager itself.
        Assert.Equal(new Color(0.55f, 0.55f, 0.55f, 1f), rig.Road.color);
        Assert.Same(rig.SnowTexture, rig.Sides.mainTexture);
        Assert.Equal(0.8f, rig.Roofs.GetVector(SurfaceEffects.SnowProperty).W);
        Assert.Equal(480f, RenderSettings.fogEndDistance);

        // While the choice stays, nothing is written again: a change made meanwhile stays.
        rig.Road.color = Color.red;
        // A second marker beside the red road: another application would bring the snow sky back.
        RenderSettings.skybox = null;
        f.Host.Step(30);
        Assert.Equal(Color.red, rig.Road.color);
        Assert.Null(RenderSettings.skybox);
        Assert.Equal(1, rig.Manager.Applications);

        // Assigning the field is the whole request; the manager has to notice it during the
        // following steps. Thirty frames pass, yet the count may rise only from 1 to 2.
        rig.Manager.EnvirementName = vo_EnvirementManager.vo_EName.Forest;
        f.Host.Step(30);
        Assert.Equal(2, rig.Manager.Applications);
        Assert.Same(rig.ForestSky, RenderSettings.skybox);
        Assert.False(rig.SnowFall.activeSelf);
        Assert.False(rig.SnowThings.activeSelf);
        Assert.True(rig.ForestThings.activeSelf);
        Assert.Same(rig.ForestRoad, rig.Road.mainTexture);
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), rig.Road.color);
        Assert.Same(rig.ForestSide, rig.Sides.mainTexture);
        // The material would keep its 0.8 from the snow look unless the switch writes the depth
        // back to 0.
        Assert.Equal(0f, rig.Roofs.GetVector(SurfaceEffects.SnowProperty).W);
        Assert.Equal(720f, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void DisablingTheSwitcherSaysSoInTheLog()
    {
        using var f = new GameFixture();
        var rig = new Rig(vo_EnvirementManager.vo_EName.Forest);
        f.Host.Step();

        // No step follows, so the message has to be logged while the property is being set, not on
        // a later frame.
        rig.Manager.enabled = false;

        Assert.Contains(f.Host.Log, e => e.Message == "script was removed");
    }
}
