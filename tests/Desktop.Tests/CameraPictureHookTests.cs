/*
 * Draws a red box with two cameras standing at the same place, one rendering to a 64 by 64 texture
 * and one to the window. The texture camera's preRender hook disables the box's renderer and its
 * postRender hook enables it again, so the texture must stay green in the middle while the window
 * shows red. The hooks also log their calls, which lets the test check their order and count.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Raylib_cs;
using Color = Furrow.Engine.Color;
using Material = Furrow.Engine.Material;
using Xunit;

namespace Furrow.Desktop.Tests;

/// <summary>A camera's owner changes the scene for that camera's picture alone (as the farm map hides the machines).</summary>
[Collection(WindowCollection.Name)]
public sealed class CameraPictureHookTests
{
    private readonly WindowFixture _window;

    public CameraPictureHookTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    [DisplayFact]
    public void WhatACameraLeavesOutBeforeItDrawsIsBackForTheNextCamera()
    {
        var target = new RenderTexture(64, 64);
        var mapObject = new GameObject("map camera");
        mapObject.transform.position = new Vector3(0f, 0f, -6f);
        var map = mapObject.AddComponent<Camera>();
        map.targetTexture = target;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = Color.green;
        var box = Primitives.CreateObject("box", Primitives.CreateBox(2f, 2f, 2f), new Material(ShaderKind.Unlit, Color.red));
        var renderer = box.GetComponent<MeshRenderer>()!;
        var calls = new List<string>();
        map.preRender += c =>
        {
            // The state is logged before it is changed, so "pre True" proves the box was still
            // enabled when this camera began.
            calls.Add("pre " + renderer.enabled);
            renderer.enabled = false;
        };
        map.postRender += c =>
        {
            calls.Add("post");
            renderer.enabled = true;
        };
        var windowObject = new GameObject("window camera");
        windowObject.transform.position = new Vector3(0f, 0f, -6f);
        var view = windowObject.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = Color.black;

        var picture = _window.Draw();

        // Exactly one pair of calls: the window camera must not trigger the other camera's hooks.
        Assert.Equal(new[] { "pre True", "post" }, calls);
        Assert.True(renderer.enabled);
        var centre = view.WorldToScreenPoint(Vector3.Zero);
        var seen = picture.At(centre);
        Assert.True(seen.r > 200 && seen.g < 50, $"the window sees the box: {seen}");
        Assert.True(GpuResources.TryGetRenderTexture(target, out var texture));
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // The camera looks straight at the origin, so the box would cover the middle texel, 32
            // of 64 each way; green there is the bare background.
            var c = Raylib.GetImageColor(image, 32, 32);
            Assert.True(c.G > 200 && c.R < 50, $"the map camera's picture leaves it out: {c.R},{c.G},{c.B}");
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when the assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
