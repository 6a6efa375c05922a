/*
 * Builds small scenes of engine objects, has the shared window fixture draw them, and compares
 * pixels of the returned picture with the colours the scene should give. MakeCamera, Box and Place
 * set up the scene, the camera's own projection says which pixel to read, and Near judges the
 * colour. Where a right picture could hide wasted work, the tests also check counters:
 * GpuResources.Stats for uploads and LastFrameStats for draw calls and culling. The window,
 * RenderSettings and these counters are shared state, so the constructor resets the fixture and
 * the upload counters before a test builds its scene.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Raylib_cs;
using Color = Furrow.Engine.Color;
using Color32 = Furrow.Engine.Color32;
using Mesh = Furrow.Engine.Mesh;
using Texture2D = Furrow.Engine.Texture2D;
using Material = Furrow.Engine.Material;

namespace Furrow.Desktop.Tests;

/// <summary>What the backend draws, read back from the window of this process.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawingTests
{
    private readonly WindowFixture _window;

    public DrawingTests(WindowFixture window)
    {
        _window = window;
        // A fixture without a host has no window to reset, and the constructor must still succeed
        // then.
        if (window.Host is not null)
        {
            window.Reset();
            // Tests assert exact counts, such as one mesh build after the first draw, so uploads
            // of an earlier test must not be left in the totals.
            GpuResources.Stats.Reset();
        }
    }

    /// <summary>
    /// The angles are in degrees. The background is black, so a pixel nothing was drawn on reads as
    /// black, and setup runs last so that a test can override these defaults.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, Action<Camera>? setup = null)
    {
        var go = new GameObject("camera");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        setup?.Invoke(camera);
        return camera;
    }

    /// <summary>
    /// The size is the full edge: a box of size 1 at the origin has its near face at z = -0.5,
    /// which the sample points of the tests rely on. Unlit is the default so that a pixel shows the
    /// material's colour whatever the light.
    /// </summary>
    private static GameObject Box(Vector3 position, Color color, float size = 1f, ShaderKind kind = ShaderKind.Unlit) =>
        Place(Primitives.CreateObject("box", Primitives.CreateBox(size, size, size), new Material(kind, color)), position);

    private static GameObject Place(GameObject go, Vector3 position)
    {
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// Compares red, green and blue separately, in steps of 0 to 255, and ignores alpha. The
    /// tolerance leaves room for rounding in the blend and colour conversions.
    /// </summary>
    private static void Near(Color expected, Color32 actual, int tolerance = 3)
    {
        Color32 e = expected;
        Assert.True(Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance,
            $"expected {e}, got {actual}");
    }

    public static TheoryData<bool, float, float> Views => new()
    {
        // orthographic, yaw of the camera, left edge of its viewport rect
        { false, 0f, 0f },
        { false, 12f, 0f },
        { true, -20f, 0f },
        { false, 8f, 0.5f },
        { true, 0f, 0.5f },
    };

    [DisplayFact]
    public void ABigBurstAfterASmallOneInTheSameViewStillDraws()
    {
        // A snowfall of thousands of flakes in view with a few sparks of another emitter: the far-to-near sort of
        // the second emitter's particles must stay inside its own part of the frame's list.
        var camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        Box(Vector3.Zero, Color.red);
        // With a rate of zero the particles come from Emit alone, and the 30 s lifetime keeps them
        // alive over the frames drawn. The limit equals the count, so the whole burst fits.
        ParticleEmitter Burst(string name, float x, int count)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 2.5f, 0f);
            var e = go.AddComponent<ParticleEmitter>(p =>
            {
                p.rate = 0f;
                p.speed = 0f;
                p.randomness = 0f;
                p.lifetime = 30f;
                p.size = 0.2f;
                p.maxParticles = count;
            });
            e.Emit(count);
            return e;
        }
        Burst("Sparks", -2f, 3);
        Burst("Snow", 2f, 4000);

        var picture = _window.Draw(2);

        // The box's near face is at z = -0.5, so this point is just in front of its centre. The
        // emitters stand at height 2.5, away from that line of sight.
        Near(Color.red, picture.At(camera.WorldToScreenPoint(new Vector3(0f, 0f, -0.6f))));
    }

    [DisplayTheory]
    [MemberData(nameof(Views))]
    public void ObjectsAreDrawnWhereTheCameraMathsPutsThem(bool orthographic, float yaw, float rectLeft)
    {
        var camera = MakeCamera(new Vector3(0f, 2f, -12f), new Vector3(8f, yaw, 0f), c =>
        {
            c.orthographic = orthographic;
            c.orthographicSize = 6f;
            // The width shrinks with the left edge, so 0.5 gives a viewport covering the right
            // half of the window.
            c.rect = new Rect(rectLeft, 0f, 1f - rectLeft, 1f);
        });
        // Each box has its own colour and its own offset from the middle, so a mirrored axis or a
        // wrong projection reads another box's colour or the background.
        var boxes = new (Vector3 Position, Color Color)[]
        {
            (new Vector3(3f, 0f, 0f), new Color(1f, 0f, 0f)),
            (new Vector3(-3f, 0f, 0f), new Color(0f, 0f, 1f)),
            (new Vector3(0f, 3f, 2f), new Color(0f, 1f, 0f)),
            (new Vector3(1f, -2f, 6f), new Color(1f, 1f, 0f)),
        };
        foreach (var (p, c) in boxes)
            Box(p, c);
        var picture = _window.Draw(2);
        var seen = 0;
        foreach (var (p, c) in boxes)
        {
            // A point just in front of the box, towards the camera, where only the box can be.
            var face = p + Vector3.Normalize(camera.transform.position - p) * 0.3f;
            // The point lies on the line from the camera to the box's centre, so in perspective it
            // falls on the centre's pixel. Under an orthographic camera it shifts by at most 0.3,
            // less than the half edge of 0.5, and still hits the box.
            var v = camera.WorldToViewportPoint(face);
            // Viewport coordinates run from 0 to 1. Boxes outside the view, or within 3% of its
            // border, are passed over because their pixel may not exist or may lie on an edge.
            if (v.X is < 0.03f or > 0.97f || v.Y is < 0.03f or > 0.97f)
                continue;
            Near(c, picture.At(camera.WorldToScreenPoint(face)));
            seen++;
        }
        // Without this the test would pass when the loop skipped all the boxes. One of the four
        // may leave the view as the camera turns.
        Assert.True(seen >= 3, $"only {seen} boxes in view");
        // Column 5 is left of a viewport that starts at half the width, so nothing of the scene
        // may reach it.
        if (rectLeft > 0f)
            Near(Color.black, picture.At(5, WindowFixture.Height / 2));
    }

    [DisplayFact]
    public void AColourChangeUploadsOnlyTheColourBuffer()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, -5f), Vector3.Zero);
        var mesh = Primitives.CreateQuad(4f, 4f);
        // The material is white, so the vertex colours alone decide what the pixel shows.
        mesh.colors = Enumerable.Repeat(Color.red, mesh.vertexCount).ToArray();
        Primitives.CreateObject("quad", mesh, new Material(ShaderKind.Unlit, Color.white));
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Near(Color.red, _window.Draw().At(centre));
        Assert.Equal(1, GpuResources.Stats.MeshBuilds);

        GpuResources.Stats.Reset();
        mesh.colors = Enumerable.Repeat(Color.green, mesh.vertexCount).ToArray();
        Near(Color.green, _window.Draw().At(centre));
        Assert.Equal(0, GpuResources.Stats.MeshBuilds);
        Assert.Equal(1, GpuResources.Stats.ColorUploads);
        // The total over all streams is also one, which proves that the colour upload was the only
        // one.
        Assert.Equal(1, GpuResources.Stats.AllStreamUploads);

        GpuResources.Stats.Reset();
        // Three more frames of an unchanged mesh must send nothing.
        _window.Draw(3);
        Assert.Equal(0, GpuResources.Stats.AllStreamUploads);

        // Moving the vertices uploads positions only; a new vertex count rebuilds.
        mesh.vertices = mesh.vertices.Select(v => v + new Vector3(1.5f, 0f, 0f)).ToArray();
        var moved = _window.Draw();
        // The quad spanned x from -2 to 2 and now spans -0.5 to 3.5: -1.8 has been uncovered and
        // 3.2 newly covered.
        Near(Color.black, moved.At(camera.WorldToScreenPoint(new Vector3(-1.8f, 0f, 0f))));
        Near(Color.green, moved.At(camera.WorldToScreenPoint(new Vector3(3.2f, 0f, 0f))));
        // The counters still run from the reset before the three unchanged frames, which added
        // nothing, so this one upload belongs to the move.
        Assert.Equal(1, GpuResources.Stats.VertexUploads);
        Assert.Equal(1, GpuResources.Stats.AllStreamUploads);
        var bigger = Primitives.CreatePlane(4f, 4f, 3, 3);
        mesh.Clear();
        // The plane lies flat in x and z; using its z as y stands it upright to face the camera.
        // The mesh is cleared first because its old triangles and colours belong to another vertex
        // count.
        mesh.vertices = bigger.vertices.Select(v => new Vector3(v.X, v.Z, 0f)).ToArray();
        mesh.triangles = bigger.triangles;
        _window.Draw();
        Assert.Equal(1, GpuResources.Stats.MeshBuilds);
    }

    [DisplayFact]
    public void ManyCopiesOfAMeshAndMaterialDrawInOneCall()
    {
        MakeCamera(new Vector3(0f, 30f, -40f), new Vector3(35f, 0f, 0f));
        var mesh = Primitives.CreateBox(0.4f, 0.4f, 0.4f);
        var material = new Material(ShaderKind.Lit, Color.white);
        // The crates fill a grid with x from -25 to 24 and z from -20 to 19. They share one mesh
        // object and one material object, which is what lets them go out in a single call.
        for (var i = 0; i < 2000; i++)
            Place(Primitives.CreateObject("crate", mesh, material), new Vector3(i % 50 - 25f, 0f, i / 50 - 20f));
        // Sprites of one texture batch together whatever their tints.
        var sprite = Sprite.Create(Texture2D.whiteTexture, 4f);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("leaf");
            go.transform.position = new Vector3(i % 30 - 15f, 2f, i / 30);
            go.AddComponent<SpriteRenderer>(s =>
            {
                s.sprite = sprite;
                s.color = new Color(i / 300f, 1f, 0f);
            });
        }
        _window.Draw(2);
        var (calls, instances, culled) = _window.Window.LastFrameStats;
        // Each of the 2000 crates and 300 leaves is either drawn or culled, so a lost or doubled
        // instance changes the sum.
        Assert.Equal(2300, instances + culled);
        // Guards the call count below: a view that culled nearly everything would prove little
        // about batching.
        Assert.True(instances > 1500, $"{instances} drawn");
        // One call for the crates and one for the leaves.
        Assert.Equal(2, calls);
    }

    [DisplayFact]
    public void AMeshBeyondTheSixteenBitIndexLimitIsDrawnInParts()
    {
        var camera = MakeCamera(new Vector3(0f, 40f, 0f), new Vector3(90f, 0f, 0f));
        // A grid of 300 cells a side needs at least 301 × 301 = 90,601 vertices, more than the
        // 65,536 that 16-bit indices can address.
        var mesh = Primitives.CreatePlane(60f, 60f, 300, 300);
        Assert.True(mesh.vertexCount > 65535);
        mesh.colors = Enumerable.Repeat(new Color(0f, 0.5f, 1f), mesh.vertexCount).ToArray();
        Primitives.CreateObject("huge", mesh, new Material(ShaderKind.Unlit, Color.white));
        var picture = _window.Draw();
        // The GPU copy is looked up after the draw, which is what creates it.
        var gpu = GpuResources.GetMesh(mesh)!;
        Assert.True(gpu.Parts.Length >= 2, $"{gpu.Parts.Length} parts");
        // Corners of the view lie in different parts: the index runs cut the grid into bands along z.
        foreach (var p in new[] { new Vector3(-20f, 0f, -15f), Vector3.Zero, new Vector3(20f, 0f, 15f) })
            Near(new Color(0f, 0.5f, 1f), picture.At(camera.WorldToScreenPoint(p)));
        // New colours have to reach each part of the split mesh, so two opposite corners are read
        // again.
        mesh.colors = Enumerable.Repeat(new Color(1f, 0.5f, 0f), mesh.vertexCount).ToArray();
        var recoloured = _window.Draw();
        Near(new Color(1f, 0.5f, 0f), recoloured.At(camera.WorldToScreenPoint(new Vector3(-20f, 0f, -15f))));
        Near(new Color(1f, 0.5f, 0f), recoloured.At(camera.WorldToScreenPoint(new Vector3(20f, 0f, 15f))));
    }

    [DisplayFact]
    public unsafe void ACameraWithATargetTextureDrawsIntoIt()
    {
        var target = new RenderTexture(128, 64);
        var camera = MakeCamera(new Vector3(0f, 0f, -6f), Vector3.Zero, c =>
        {
            c.targetTexture = target;
            c.backgroundColor = Color.green;
        });
        // The box is off centre in both directions, so a picture flipped either way would put
        // green where red is expected.
        Box(new Vector3(1.5f, 0.5f, 0f), Color.red);
        MakeCamera(new Vector3(0f, 0f, -6f), Vector3.Zero); // the window's own camera
        _window.Draw(2);
        Assert.True(GpuResources.TryGetRenderTexture(target, out var texture));
        Assert.Equal((128, 64), (texture.Width, texture.Height));
        // This copies the pixels into memory that raylib allocates outside the garbage collector,
        // so the finally block must unload it even when an assertion throws.
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Row 0 of a render texture is the bottom of its picture.
            Color32 Read(Vector3 screen)
            {
                var c = Raylib.GetImageColor(image, (int)screen.X, (int)screen.Y);
                return new Color32(c.R, c.G, c.B, c.A);
            }
            Near(Color.red, Read(camera.WorldToScreenPoint(new Vector3(1.5f, 0.5f, -0.5f))));
            Near(Color.green, Read(new Vector3(2, 2, 0)));
            // The mirror image of the box's position in x must show background.
            Near(Color.green, Read(camera.WorldToScreenPoint(new Vector3(-1.5f, 0.5f, -0.5f))));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void LightFogAndCullingShapeThePicture()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(0f, 90f, 0f); // shining along +x
        // White boxes under this ambient light show 0.2, about 51 of 255, where the sun does not
        // reach.
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        // Two lit boxes turned 45 degrees: the camera sees a face turned to the light and one turned away.
        var box = Box(new Vector3(0f, 0f, 0f), Color.white, 2f, ShaderKind.Lit);
        box.transform.rotation = Rotation.Euler(0f, 45f, 0f);
        Box(new Vector3(0f, 0f, -30f), Color.red); // behind the camera
        var picture = _window.Draw();
        // The turned box points an edge at the camera, at z = -1.41. At x = -0.5 its surface is at
        // z = -0.91, so this point lies just in front of the left face, which looks towards the
        // sun.
        var towardsLight = picture.At(camera.WorldToScreenPoint(new Vector3(-0.5f, 0f, -1f)));
        var awayFromLight = picture.At(camera.WorldToScreenPoint(new Vector3(0.5f, 0f, -1f)));
        Assert.True(towardsLight.r > awayFromLight.r + 80, $"lit {towardsLight}, unlit {awayFromLight}");
        Near(new Color(0.2f, 0.2f, 0.2f), awayFromLight, 4);
        // The red box behind the camera is the one object culled.
        Assert.Equal(1, _window.Window.LastFrameStats.Culled);

        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 5f;
        RenderSettings.fogColor = new Color(0.5f, 0.25f, 0.75f);
        // The face is about 9.1 m from the camera, well past the fog's end at 5 m, so nothing but
        // fog colour may remain.
        Near(new Color(0.5f, 0.25f, 0.75f), _window.Draw().At(camera.WorldToScreenPoint(new Vector3(-0.5f, 0f, -1f))));
    }

    public static TheoryData<bool, FogMode, float> FogFormulas => new()
    {
        // fog on, formula, expected visibility of a face about 9.1 m away (linear: 0 to 20 m; density 0.1)
        { false, FogMode.Linear, 1f },
        { true, FogMode.Linear, 1f - 9.11f / 20f },
        { true, FogMode.Exponential, MathF.Exp(-0.911f) },
        { true, FogMode.ExponentialSquared, MathF.Exp(-0.911f * 0.911f) },
    };

    [DisplayTheory]
    [MemberData(nameof(FogFormulas))]
    public void EachFogFormulaFadesAWhiteFaceByItsOwnVisibility(bool fog, FogMode mode, float visibility)
    {
        // The formula is compiled into the program a pass draws with: switching it between frames must
        // draw with the new one, whichever was used before.
        var camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var box = Box(Vector3.Zero, Color.white, 2f);
        RenderSettings.fogColor = Color.black;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 20f;
        RenderSettings.fogDensity = 0.1f;
        // Draws with each formula once before the measured frame. The last is Exponential, so the
        // other fogged rows measure a switch and the Exponential row measures a repeat.
        foreach (var before in new[] { FogMode.ExponentialSquared, FogMode.Linear, FogMode.Exponential })
        {
            RenderSettings.fog = true;
            RenderSettings.fogMode = before;
            _window.Draw();
        }
        RenderSettings.fog = fog;
        RenderSettings.fogMode = mode;
        var face = _window.Draw().At(camera.WorldToScreenPoint(box.transform.position + new Vector3(0f, 0f, -1f)));
        // With black fog a white face is as bright as its visibility: linear gives 1 - 9.11 / 20 =
        // 0.54, about 139 of 255. Exponential gives about 103 and its squared form about 111, so a
        // tolerance of 6 still tells these two apart.
        Near(new Color(visibility, visibility, visibility), face, 6);
    }

    [DisplayFact]
    public void WhatLiesWhollyPastTheFogsEndIsNotDrawnAndTheSkyFillsOnlyTheOpenPixels()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, c => c.clearFlags = CameraClearFlags.Skybox);
        RenderSettings.skybox = null;
        // Sky and fog share one colour, so a fully fogged box would look just like the sky behind
        // it. The pixels therefore cannot show whether it was drawn; the instance counts below do.
        RenderSettings.skyTopColor = RenderSettings.skyHorizonColor = RenderSettings.skyBottomColor = new Color(0f, 0.5f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 40f;
        RenderSettings.fogColor = new Color(0f, 0.5f, 1f);
        // Its near face is 9 m away, before the fog starts at 30 m, so it keeps its pure red.
        var near = Box(new Vector3(0f, 0f, 0f), Color.red, 2f);
        // Its near face at 49 m: all fog, so not drawn at all.
        var far = Box(new Vector3(6f, 0f, 40f), Color.green, 2f);
        var picture = _window.Draw();
        Near(Color.red, picture.At(camera.WorldToScreenPoint(near.transform.position)));
        Near(new Color(0f, 0.5f, 1f), picture.At(camera.WorldToScreenPoint(far.transform.position)));
        Near(new Color(0f, 0.5f, 1f), picture.At(new Vector3(10f, 10f, 0f)));
        var stats = _window.Window.LastFrameStats;
        Assert.Equal((1, 1), (stats.Instances, stats.Culled));

        // Straddling the fog's end, it is drawn (its near part is not all fog).
        far.transform.position = new Vector3(6f, 0f, 29.5f);
        // The box now reaches from 38.5 m to 40.5 m in front of the camera, across the fog's end
        // at 40 m.
        _window.Draw();
        Assert.Equal((2, 0), (_window.Window.LastFrameStats.Instances, _window.Window.LastFrameStats.Culled));
    }

    [DisplayFact]
    public void BlendedObjectsAreDrawnFromBackToFront()
    {
        var camera = MakeCamera(new Vector3(0f, 0f, -5f), Vector3.Zero);
        // The near quad is made first: drawing in making order would put it under the far one.
        Place(Primitives.CreateObject("near", Primitives.CreateQuad(2f, 2f), new Material(ShaderKind.Particles, new Color(1f, 0f, 0f, 0.5f))), Vector3.Zero);
        // Drawn in the wrong order, the two would blend to (0.25, 0, 0.5) instead of (0.5, 0,
        // 0.25), which is far outside the tolerance.
        Place(Primitives.CreateObject("far", Primitives.CreateQuad(2f, 2f), new Material(ShaderKind.Particles, new Color(0f, 0f, 1f, 0.5f))), new Vector3(0f, 0f, 2f));
        // Over black: far blue at half, then near red at half over it.
        Near(new Color(0.5f, 0f, 0.25f), _window.Draw().At(camera.WorldToScreenPoint(Vector3.Zero)), 4);
    }

    [DisplayFact]
    public void ALaterCameraThatClearsOnlyDepthDrawsOverAnEarlierOne()
    {
        var world = MakeCamera(new Vector3(0f, 0f, -8f), Vector3.Zero, c => c.backgroundColor = Color.green);
        // The greater depth value makes this camera draw second. Clearing depth alone keeps the
        // first camera's colours but forgets how near its wall was.
        MakeCamera(new Vector3(0f, 0f, -8f), Vector3.Zero, c =>
        {
            c.depth = 1f;
            c.clearFlags = CameraClearFlags.Depth;
            c.cullingMask = 1 << 9;
        });
        // The two masks are complements, so an object is drawn by one camera or the other and not
        // by both.
        world.cullingMask = ~(1 << 9);
        Box(new Vector3(0f, 0f, 0f), Color.blue).layer = 9;
        Box(new Vector3(0f, 0f, -3f), Color.white, 3f); // a wall in front of the box
        var picture = _window.Draw();
        // The wall's front is at z = -4.5, between camera and box, so blue can appear here only if
        // the wall's depth was cleared.
        Near(Color.blue, picture.At(world.WorldToScreenPoint(Vector3.Zero)));
        // This point is on the wall but outside the smaller outline of the box, so the first
        // camera's picture must have survived.
        Near(Color.white, picture.At(world.WorldToScreenPoint(new Vector3(1.2f, 1.2f, -4.6f))));
        Near(Color.green, picture.At(5, 5));
    }

    [DisplayFact]
    public void TheGpuCopiesOfDestroyedMeshesAndTexturesAreFreed()
    {
        MakeCamera(new Vector3(0f, 0f, -5f), Vector3.Zero);
        var texture = new Texture2D(8, 8);
        var mesh = Primitives.CreateBox(1f, 1f, 1f);
        // The lit material carries the texture, so one draw makes GPU copies of both the mesh and
        // the texture.
        var go = Primitives.CreateObject("box", mesh, new Material(ShaderKind.Lit) { mainTexture = texture });
        _window.Draw();
        Assert.True(GpuResources.HasCopy(mesh) && GpuResources.HasCopy(texture));
        // A sweep while the objects are alive must free neither copy; otherwise the later checks
        // could pass for the wrong reason.
        GpuResources.Sweep();
        Assert.True(GpuResources.HasCopy(mesh) && GpuResources.HasCopy(texture), "live objects keep their copies");
        // The host sweeps by itself every so many frames (the frame count goes on from test to test): keep that
        // sweep off the frame drawn below, so the sweep counted here is the one that frees the copies.
        if ((_window.Window.Frames + 1) % DesktopHost.GpuSweepFrames == 0)
            _window.Draw();
        EngineObject.Destroy(go);
        EngineObject.Destroy(mesh);
        EngineObject.Destroy(texture);
        _window.Draw();
        // Sweep returns how many copies it freed. The mesh and the texture make two, and other
        // dead objects may add to that, hence at least two.
        Assert.True(GpuResources.Sweep() >= 2);
        Assert.False(GpuResources.HasCopy(mesh));
        Assert.False(GpuResources.HasCopy(texture));
    }
}
