using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.Rendering;

/// <summary>Which renderers of a group draw for a camera, by the group's size on screen.</summary>
public sealed class LODGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LODGroupTests() => _host.ScreenSize = new Vector2(1280, 720);

    public void Dispose() => _host.Dispose();

    /// <summary>A camera with a 90 degree view (the view's height at distance d is 2d) looking along +z.</summary>
    private static Camera Eye(Vector3 position, bool orthographic = false)
    {
        var go = new GameObject("eye");
        go.transform.position = position;
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 90f;
        camera.orthographic = orthographic;
        camera.orthographicSize = 4f;
        return camera;
    }

    private static MeshRenderer Box(string name, Vector3 centre, Vector3 size)
    {
        var renderer = Primitives.CreateObject(name, Primitives.CreateBox(size), new Material()).GetComponent<MeshRenderer>()!;
        renderer.transform.position = centre;
        return renderer;
    }

    /// <summary>A 2 m thing in a 1 m box at the origin: full detail down to half the view's height, light down to a tenth, then nothing.</summary>
    private static (LODGroup Group, MeshRenderer Near, MeshRenderer Far) Thing(Vector3 size = default)
    {
        size = size == default ? Vector3.One : size;
        var near = Box("near", Vector3.Zero, size);
        var far = Box("far", Vector3.Zero, size);
        var group = near.gameObject.AddComponent<LODGroup>();
        group.size = 2f;
        group.SetLODs(new[] { new LOD(0.5f, new Renderer[] { near }), new LOD(0.1f, new Renderer[] { far }) });
        return (group, near, far);
    }

    public static TheoryData<float, int> Distances => new()
    {
        // metres from the camera to the box's nearest face, level drawn (2 = none)
        { 1f, 0 },
        // 2 m at 2 m covers exactly half the view: still the detailed level.
        { 2f, 0 },
        { 2.5f, 1 },
        { 10f, 1 },
        { 10.5f, 2 },
        { 500f, 2 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void TheLevelFollowsTheSizeOnScreenAndNothingDrawsBelowTheLast(float distance, int level)
    {
        var (group, near, far) = Thing();
        var eye = Eye(new Vector3(0f, 0f, -0.5f - distance));

        Assert.Equal(level, group.LevelFor(eye));
        Assert.Equal(level == 0, near.DrawsAtDetailFor(eye, 1));
        Assert.Equal(level == 1, far.DrawsAtDetailFor(eye, 1));
    }

    [Fact]
    public void AWideGroupStaysDetailedWhileItsNearestPartIsNear()
    {
        // Scenery merged over a 100 m cell: its centre is 51 m away, its near edge 1 m.
        var (group, _, _) = Thing(new Vector3(100f, 1f, 100f));
        Assert.Equal(0, group.LevelFor(Eye(new Vector3(0f, 0f, -51f))));
        // Standing inside the boxes is nearest of all.
        Assert.Equal(0, group.LevelFor(Eye(new Vector3(30f, 0f, 20f))));
        Assert.Equal(float.PositiveInfinity, group.ScreenRelativeHeight(Eye(Vector3.Zero)));
    }

    [Fact]
    public void AnOrthographicViewChoosesBySizeAgainstItsHeightWhateverTheDistance()
    {
        var (group, _, _) = Thing();
        // 2 m against an 8 m high view is a quarter: the light level, near or far.
        Assert.Equal(1, group.LevelFor(Eye(new Vector3(0f, 0f, -3f), orthographic: true)));
        Assert.Equal(1, group.LevelFor(Eye(new Vector3(0f, 0f, -300f), orthographic: true)));
    }

    [Fact]
    public void RenderersOutsideAnyGroupAlwaysDraw()
    {
        var (group, near, far) = Thing();
        var loose = Box("loose", Vector3.Zero, Vector3.One);
        var eye = Eye(new Vector3(0f, 0f, -1000f));

        Assert.Equal(2, group.LevelFor(eye));
        Assert.True(loose.DrawsAtDetailFor(eye, 1));
        Assert.True(loose.IsMostDetailed);
        Assert.True(near.IsMostDetailed);
        Assert.False(far.IsMostDetailed);
    }

    [Fact]
    public void NewLevelsFreeTheRenderersOfTheOldOnes()
    {
        var (group, near, far) = Thing();
        var eye = Eye(new Vector3(0f, 0f, -1000f));
        group.SetLODs(new[] { new LOD(0.5f, new Renderer[] { far }) });

        Assert.True(near.DrawsAtDetailFor(eye, 1));
        Assert.False(far.DrawsAtDetailFor(eye, 1));
        Assert.Equal(1, group.lodCount);
    }

    [Fact]
    public void ADestroyedGroupLetsItsRenderersDraw()
    {
        var (group, _, far) = Thing();
        var eye = Eye(new Vector3(0f, 0f, -1.5f));
        Assert.False(far.DrawsAtDetailFor(eye, 1));
        EngineObject.DestroyImmediate(group);

        Assert.True(far.DrawsAtDetailFor(eye, 2));
    }

    [Fact]
    public void LevelsMustBeGivenMostDetailedFirst()
    {
        var (group, near, far) = Thing();
        Assert.Throws<ArgumentException>(() => group.SetLODs(new[] { new LOD(0.1f, new Renderer[] { near }), new LOD(0.5f, new Renderer[] { far }) }));
    }

    [Fact]
    public void TheLevelIsWorkedOutOncePerPassAndCamera()
    {
        var (_, near, _) = Thing();
        var eye = Eye(new Vector3(0f, 0f, -1.5f));
        Assert.True(near.DrawsAtDetailFor(eye, 7));
        // Moved away within the same pass: the pass keeps what it chose, so every renderer of the group agrees.
        eye.transform.position = new Vector3(0f, 0f, -20f);
        Assert.True(near.DrawsAtDetailFor(eye, 7));
        Assert.False(near.DrawsAtDetailFor(eye, 8));
        // Another camera in the same pass number chooses for itself.
        Assert.True(near.DrawsAtDetailFor(Eye(new Vector3(0f, 0f, -1.5f)), 8));
    }
}
