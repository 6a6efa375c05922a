/*
 * Drives small scenery components through a headless game host and reads back the transforms,
 * anchored positions and material properties they change. Every test opens its own GameFixture,
 * builds its objects in code and then acts on them. The sway and text tests step fixed-length
 * frames and compare positions with values worked out from speed and time. The wind and activator
 * tests step no frames, so the effects they check must be complete when activation, disabling or
 * instantiation returns.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.world;

/// <summary>Swaying props, the scrolling text strip, the wind on shared materials and the activator.</summary>
public class SceneryMotionTests
{
    [Theory]
    [InlineData(Space.World)]
    [InlineData(Space.Self)]
    public void ASwayMovesOneMetreEitherSideOfRestWithAPeriodOfTwoSeconds(Space space)
    {
        using var f = new GameFixture();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        var go = new GameObject("flag");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(1f, 5f, 2f);
        var sway = go.AddComponent<PingPongMovement>();
        sway.distance = new Vector3(0f, 1f, 0f);
        sway.frequency = new Vector3(0f, 3.14159f, 0f);
        sway.space = space;
        // The parent sits at x = 10 and the flag at local x = 1, so rest is 11 in world space but
        // 1 in local space; a sway written to the wrong space would show here.
        var rest = space == Space.World ? new Vector3(11f, 5f, 2f) : new Vector3(1f, 5f, 2f);
        Vector3 Read() => space == Space.World ? go.transform.position : go.transform.localPosition;

        var heights = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            f.Host.Step(0.02f);
            var p = Read();
            Assert.Equal(rest.X, p.X, 1e-4f);
            Assert.Equal(rest.Z, p.Z, 1e-4f);
            heights.Add(p.Y - rest.Y);
        }

        // The frequency acts as radians per second: 3.14159 gives a 2 s period, so 200 frames
        // cover two swings. Frames need not land on the crest, hence 0.99 rather than exactly 1.
        Assert.InRange(heights.Max(), 0.99f, 1.0001f);
        Assert.InRange(heights.Min(), -1.0001f, -0.99f);
        // Two seconds apart (100 frames of 0.02 s) it is in the same place.
        for (var i = 0; i + 100 < heights.Count; i += 7)
            Assert.Equal(heights[i], heights[i + 100], 1e-3f);
    }

    [Fact]
    public void ATextStripFourHundredWideScrollsToMinusFourHundredInFourSecondsThenJumpsToTwoHundred()
    {
        using var f = new GameFixture();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var strip = new GameObject("Ticker");
        strip.transform.SetParent(canvas.transform, false);
        var rect = strip.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(400f, 40f);
        rect.anchoredPosition = new Vector2(0f, 30f);
        strip.AddComponent<TextAimation>();

        var xs = new List<float>();
        for (var i = 0; i < 80; i++)
        {
            f.Host.Step(0.05f);
            xs.Add(rect.anchoredPosition.X);
            Assert.Equal(30f, rect.anchoredPosition.Y);
        }

        // 100 units a second: -5 after the first frame, -400 reached on the 80th, where it jumps.
        Assert.Equal(-5f, xs[0], 0.01f);
        Assert.Equal(-395f, xs[78], 0.01f);
        // Frame 80 would land on -400, but the jump happens within that same frame, so -400 itself
        // is not seen from outside.
        Assert.Equal(200f, xs[79], 0.01f);
        f.Host.Step(0.05f);
        Assert.Equal(195f, rect.anchoredPosition.X, 0.01f);
    }

    [Fact]
    public void TheWindSwaysItsMaterialsWhileItRunsAndLeavesOthersAlone()
    {
        using var f = new GameFixture();
        var trees = new Material(ShaderKind.Lit) { name = "Trees" };
        var other = new Material(ShaderKind.Lit) { name = "Barn" };
        var sway = SurfaceEffects.Sway(0.01f, 1.5f, 0f, 0.05f);
        var go = new GameObject("Wind");
        // Kept inactive while the component is added and its arrays are filled, so that the
        // activation below is what first applies the sway.
        go.SetActive(false);
        var wind = go.AddComponent<WindSway>();
        wind.materials = new Material?[] { trees };
        wind.sways = new[] { sway };
        Assert.Equal(Vector4.Zero, trees.GetVector(SurfaceEffects.SwayProperty));

        go.SetActive(true);
        Assert.Equal(sway, trees.GetVector(SurfaceEffects.SwayProperty));
        // This material was not given to the component, and it must not even gain the property,
        // which is stricter than reading zero.
        Assert.False(other.HasProperty(SurfaceEffects.SwayProperty));

        wind.enabled = false;
        Assert.Equal(Vector4.Zero, trees.GetVector(SurfaceEffects.SwayProperty));
    }

    [Fact]
    public void AnActivatorSwitchesItsTargetOnWhenCreated()
    {
        using var f = new GameFixture();
        var target = new GameObject("lamp");
        target.SetActive(false);
        var prefab = new Prefab("switch", go => go.AddComponent<Activator>().Target = target);

        // No frame is stepped afterwards, so the target has to be switched on during instantiation
        // itself.
        EngineObject.Instantiate(prefab);

        Assert.True(target.activeSelf);
    }
}
