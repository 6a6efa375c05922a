/*
 * Draws small scenes in the shared window and checks them in two ways: the order of instances
 * through a capture handed to the renderer, and the sky through pixels read back from the frame.
 * The constructor empties the scene, so each test builds its own camera and objects. The sky test
 * works the gradient out again on the CPU, so a change to the renderer's formula has to be
 * repeated here.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;
using Furrow.Engine.Desktop;
using Color = Furrow.Engine.Color;
using Material = Furrow.Engine.Material;

namespace Furrow.Desktop.Tests;

/// <summary>What the renderer reorders to shade fewer pixels, and that the picture stays right.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneCostTests
{
    private readonly WindowFixture _window;

    public SceneCostTests(WindowFixture window)
    {
        _window = window;
        // Host is null when there is no display, and Reset would then throw.
        if (window.Host is not null)
            window.Reset();
    }

    private static Camera MakeCamera(Vector3 position)
    {
        var go = new GameObject("camera");
        go.transform.position = position;
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        return camera;
    }

    private static GameObject Box(Vector3 position, Mesh mesh, Material material)
    {
        var go = Primitives.CreateObject("box", mesh, material);
        go.transform.position = position;
        return go;
    }

    [DisplayFact]
    public void InstancesOfABatchAreDrawnNearestFirst()
    {
        MakeCamera(new Vector3(0f, 0f, -10f));
        var mesh = Primitives.CreateBox(0.5f, 0.5f, 0.5f);
        var material = new Material(ShaderKind.Lit, Color.white);
        // Made far to near, in a shuffled order of depth.
        foreach (var z in new[] { 9f, 3f, 12f, 0f, 6f, 1.5f })
            Box(new Vector3(z * 0.1f, 0f, z), mesh, material);
        var capture = new SceneRenderer.PassCapture();
        // Has to be set before Draw, since it is the next pass that fills it.
        _window.Window.Renderer!.CaptureNext = capture;
        _window.Draw();
        // One mesh and one material make all six boxes a single group, whose item order is the
        // draw order.
        var group = Assert.Single(capture.Groups);
        // The camera stands at z = -10 and looks along +z, so a smaller Z is nearer and the sorted
        // list must ascend.
        var depths = group.Items.Select(i => i.Model.Translation.Z).ToArray();
        Assert.Equal(new[] { 0f, 1.5f, 3f, 6f, 9f, 12f }, depths);
    }

    [DisplayTheory]
    [InlineData(0f, 0f)]
    [InlineData(-25f, 20f)]
    [InlineData(30f, -10f)]
    public void TheSkyGradientMatchesItsFormulaAtEveryHeightOfTheView(float pitch, float roll)
    {
        var go = new GameObject("camera");
        go.transform.eulerAngles = new Vector3(pitch, 40f, roll);
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        RenderSettings.skybox = null;
        var top = new Color(0.1f, 0.3f, 0.9f);
        var horizon = new Color(0.95f, 0.9f, 0.8f);
        var bottom = new Color(0.3f, 0.6f, 0.2f);
        (RenderSettings.skyTopColor, RenderSettings.skyHorizonColor, RenderSettings.skyBottomColor) = (top, horizon, bottom);
        var picture = _window.Draw();
        var half = camera.HalfExtent;
        var t = go.transform;
        var worst = 0;
        for (var py = 1; py < picture.Height; py += 7)
        {
            foreach (var px in new[] { 3, picture.Width / 2, picture.Width - 4 })
            {
                // The pixel's centre mapped to -1..1: in a picture 640 wide, px = 3 gives 3.5 /
                // 640 * 2 - 1, about -0.989.
                var ndc = new Vector2((px + 0.5f) / picture.Width * 2f - 1f, (py + 0.5f) / picture.Height * 2f - 1f);
                // Pitch and roll tilt the rows against the horizon, so the height comes from the
                // full view ray and not from py alone.
                var dir = Vector3.Normalize(t.forward + ndc.X * half.X * t.right + ndc.Y * half.Y * t.up);
                var y = Math.Clamp(dir.Y, -1f, 1f);
                // Both branches give the horizon colour at y = 0, so the gradient has no seam
                // there.
                var expected = y >= 0f
                    ? Color.Lerp(horizon, top, MathF.Pow(y, 0.55f))
                    : Color.Lerp(horizon, bottom, SmoothStep(0f, 0.5f, -y));
                Color32 e = expected;
                var got = picture.At(px, py);
                // Keeps the largest error of any channel over all sampled pixels, so one bad
                // sample is enough to fail.
                worst = Math.Max(worst, Math.Max(Math.Abs(e.r - got.r), Math.Max(Math.Abs(e.g - got.g), Math.Abs(e.b - got.b))));
            }
        }
        Assert.True(worst <= 4, $"the sky is {worst} steps of 255 off its gradient");
    }

    private static float SmoothStep(float a, float b, float x)
    {
        // For the ground side, 0.25 below the horizon gives k = 0.5 and a half blend; from 0.5
        // down the clamp holds the bottom colour.
        var k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
