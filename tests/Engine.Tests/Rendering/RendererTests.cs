/*
 * Covers what lies between a scene object and its drawing: materials and meshes that are shared
 * until an own copy is asked for, the registry of running renderers, world bounds, sprite quads,
 * scene render settings and screen requests. Make builds a complete object through Primitives and
 * returns its renderer. The tests share one headless host each, and call Step where a change is
 * due only at the end of a frame, such as destruction or a scene load. Switching a renderer or its
 * object on or off shows in the registry without a Step.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Make(string name, Mesh mesh, Material material) =>
        Primitives.CreateObject(name, mesh, material).GetComponent<MeshRenderer>()!;

    [Fact]
    public void ChangingASharedMaterialChangesEveryUserButAnOwnCopyOnlyOne()
    {
        var shared = new Material(ShaderKind.Lit, Color.white) { name = "Paint" };
        var mesh = Primitives.CreateBox(Vector3.One);
        var a = Make("a", mesh, shared);
        var b = Make("b", mesh, shared);

        // sharedMaterial hands out the shared object itself, so this edit also reaches b.
        a.sharedMaterial!.color = Color.red;
        Assert.Equal(Color.red, b.sharedMaterial!.color);

        // Reading material is what makes the copy; from here on a no longer follows the shared
        // one.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material); // copied once
        Assert.Equal("Paint (Instance)", own.name);
        own.color = Color.green;
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Assigning a shared material again gives up the copy.
        a.sharedMaterial = shared;
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void AMeshFilterCopiesItsSharedMeshOnFirstReadOfMesh()
    {
        var shared = Primitives.CreateBox(Vector3.One);
        var r1 = Make("one", shared, new Material());
        var r2 = Make("two", shared, new Material());
        var filter = r1.GetComponent<MeshFilter>()!;
        // The first read replaces the filter's mesh with a copy, so sharedMesh returns that copy
        // afterwards as well.
        var own = filter.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        own.colors = Enumerable.Repeat(Color.red, own.vertexCount).ToArray();
        // The box is built without colours, so an empty array shows that the write stayed in the
        // copy.
        Assert.Empty(shared.colors);
        Assert.Same(shared, r2.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void RenderersAreListedWhileTheyRunAndNotAfter()
    {
        var registry = RenderRegistry.For(_host.Runtime);
        var r = Make("box", Primitives.CreateBox(Vector3.One), new Material());
        Assert.Equal(1, registry.Renderers.Count);
        r.enabled = false;
        Assert.Equal(0, registry.Renderers.Count);
        r.enabled = true;
        r.gameObject.SetActive(false);
        Assert.Equal(0, registry.Renderers.Count);
        r.gameObject.SetActive(true);
        var others = Enumerable.Range(0, 5).Select(i => Make("o" + i, Primitives.CreateBox(Vector3.One), new Material())).ToList();
        Assert.Equal(6, registry.Renderers.Count);
        // Taking out one from the middle and the oldest one tests that the registry closes its
        // gaps without losing a neighbour.
        EngineObject.Destroy(others[1].gameObject);
        EngineObject.Destroy(r.gameObject);
        _host.Step();
        Assert.Equal(4, registry.Renderers.Count);
        var listed = registry.Renderers.AsSpan().ToArray();
        // Both sides are sorted by id because only membership matters here, not the order the
        // registry keeps after removals.
        Assert.Equal(new[] { others[0], others[2], others[3], others[4] }.OrderBy(x => x.InstanceId), listed.OrderBy(x => x.InstanceId));
    }

    [Fact]
    public void AnObjectBuiltInATemplateIsListedOnlyOnceItGoesLive()
    {
        var registry = RenderRegistry.For(_host.Runtime);
        var template = new Prefab("crate", go =>
        {
            go.AddComponent<MeshFilter>().sharedMesh = Primitives.CreateBox(Vector3.One);
            go.AddComponent<MeshRenderer>();
            // Runs inside the builder, where the renderer already exists but its object is still a
            // template and must not be listed.
            Assert.Equal(0, RenderRegistry.For(Runtime.Current!).Renderers.Count);
        });
        EngineObject.Instantiate(template);
        Assert.Equal(1, registry.Renderers.Count);
    }

    [Fact]
    public void WorldBoundsFollowTheTransformAndTheMesh()
    {
        var mesh = Primitives.CreateBox(new Vector3(2f, 1f, 1f));
        var r = Make("box", mesh, new Material());
        r.transform.position = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(10f, 0f, 0f), r.bounds.center);
        Assert.Equal(new Vector3(2f, 1f, 1f), r.bounds.size);
        r.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        var size = r.bounds.size;
        // A quarter turn about y swaps the x and z extents, (2,1,1) to (1,1,2). The tolerance
        // absorbs the rounding of the rotation.
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 2f), size) < 1e-4f, $"{size}");
        r.transform.localScale = new Vector3(3f, 3f, 3f);
        Assert.True(Vector3.Distance(new Vector3(3f, 3f, 6f), r.bounds.size) < 1e-4f);
        // The array must be assigned back for the mesh to see it. The local shift of 5 is scaled
        // by 3, which puts the world centre at y = 15.
        mesh.vertices = mesh.vertices.Select(v => v + new Vector3(0f, 5f, 0f)).ToArray();
        Assert.Equal(15f, r.bounds.center.Y, 3);
    }

    [Fact]
    public void ASpriteQuadIsSizedByPixelsPerUnitAndFlipsAboutItsPivot()
    {
        var tex = new Texture2D(200, 100);
        var go = new GameObject("sprite");
        var sr = go.AddComponent<SpriteRenderer>();
        // 200 x 100 pixels at 100 per unit make a 2 x 1 quad. With the pivot in the corner at the
        // object's origin, the centre lies at (1, 0.5).
        sr.sprite = Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0f, 0f), 100f);
        Assert.Same(Material.DefaultSprite, sr.DrawMaterial);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), sr.bounds.center);
        Assert.Equal(new Vector3(2f, 1f, 0f), sr.bounds.size);
        // QuadMatrix maps a unit quad centred on zero to the sprite, so its corner (0.5, 0.5) must
        // land on the far corner (2, 1).
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), sr.QuadMatrix);
        Assert.Equal(new Vector3(2f, 1f, 0f), corner);
        // The flip mirrors about the pivot at x = 0, not about the middle, so the sprite moves to
        // the other side: its centre goes from 1 to -1.
        sr.flipX = true;
        Assert.Equal(new Vector3(-1f, 0.5f, 0f), sr.bounds.center);
        Assert.Equal(new Vector3(-2f, 1f, 0f), Vector3.Transform(new Vector3(0.5f, 0.5f, 0f), sr.QuadMatrix));
    }

    [Fact]
    public void RenderSettingsBelongToTheSceneSoANewSceneStartsWithDefaults()
    {
        SceneManager.RegisterScene("foggy", _ =>
        {
            RenderSettings.fog = true;
            RenderSettings.fogEndDistance = 40f;
        });
        SceneManager.RegisterScene("clear", _ => { });
        Assert.False(RenderSettings.fog);
        SceneManager.LoadScene("foggy");
        Assert.False(RenderSettings.fog); // the builder runs at the end of the frame, into the new scene
        _host.Step();
        Assert.True(RenderSettings.fog);
        Assert.Equal(40f, RenderSettings.fogEndDistance);
        // The second builder sets nothing, so fog off and an end distance of 300 can only be the
        // new scene's defaults, not values carried over.
        SceneManager.LoadScene("clear");
        _host.Step();
        Assert.False(RenderSettings.fog);
        Assert.Equal(300f, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void ScreenReadsTheHostsSizeAndQueuesRequestsForIt()
    {
        _host.ScreenSize = new Vector2(800, 600);
        Assert.Equal(800, Screen.width);
        Assert.Equal(600, Screen.height);
        Screen.SetResolution(1024, 768, false);
        // Taking a request also removes it, so the second call finds none and a host carries each
        // one out once.
        Assert.True(Screen.TakeResolutionRequest(out var request));
        Assert.Equal((1024, 768, false), request);
        Assert.False(Screen.TakeResolutionRequest(out _));
        Screen.fullScreen = true;
        Assert.True(Screen.TakeFullScreenRequest(out var full) && full);
    }
}
