/*
 * These tests fix the camera's conventions: a left-handed frame looking along +z, viewport
 * coordinates from 0 to 1 with y upwards, and depth in z. They also cover the inverse mappings and
 * rays, the choice of main camera, culling, and render targets. Each test works on a fresh host
 * with a 1280 by 720 screen, since xUnit builds a new instance of the class for every case and
 * disposes it afterwards. Cameras come from MakeCamera, and most expected numbers follow from that
 * 16:9 screen and the field of view.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraTests() => _host.ScreenSize = new Vector2(1280, 720);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The orthographic size is half the view's height, so 4 shows 8 m from bottom to top and about
    /// 14.2 m across at 16:9.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var go = new GameObject("cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 4f;
        return cam;
    }

    /// <summary>
    /// A false flag also covers a point exactly on the centre line: the first row has y = 0, maps
    /// to 0.5 and so is not above.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, bool> Sides => new()
    {
        // camera euler angles, a world point, expect it right of centre, expect it above centre
        { Vector3.Zero, new Vector3(1, 0, 5), true, false },
        { Vector3.Zero, new Vector3(-1, 0.5f, 5), false, true },
        // Yaw 90 looks along +x; its right is −z.
        { new Vector3(0, 90, 0), new Vector3(5, 0, -1), true, false },
        { new Vector3(0, 90, 0), new Vector3(5, -1, 1), false, false },
        // Pitch 90 looks straight down; its up is +z, its right stays +x.
        { new Vector3(90, 0, 0), new Vector3(1, -5, 1), true, true },
        // Yaw 180 looks along −z; its right is −x.
        { new Vector3(0, 180, 0), new Vector3(-2, 1, -5), true, true },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void APointRightOfTheViewMapsRightOfCentreInTheLeftHandedFrame(Vector3 euler, Vector3 point, bool right, bool above)
    {
        // Which side a point falls on must not depend on the projection, so each row is tried with
        // both.
        foreach (var ortho in new[] { false, true })
        {
            var v = MakeCamera(Vector3.Zero, euler, ortho).WorldToViewportPoint(point);
            Assert.True(v.X > 0.5f == right, $"ortho {ortho}: x {v.X}");
            Assert.True(v.Y > 0.5f == above, $"ortho {ortho}: y {v.Y}");
            Assert.True(v.Z > 0f, "in front");
        }
    }

    [Fact]
    public void TheEdgesOfTheFieldOfViewMapToTheEdgesOfTheViewport()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The field of view is vertical. At 90 degrees the half height equals the depth, so at z =
        // 10 the top edge is at y = 10 and the side edges are at 10 · 16/9 ≈ 17.8.
        cam.fieldOfView = 90f;
        var top = cam.WorldToViewportPoint(new Vector3(0, 10, 10));
        Assert.Equal(1f, top.Y, 4);
        Assert.Equal(0.5f, top.X, 4);
        Assert.Equal(10f, top.Z, 4);
        var aspect = 1280f / 720f;
        var left = cam.WorldToViewportPoint(new Vector3(-10 * aspect, 0, 10));
        Assert.Equal(0f, left.X, 4);
        // The bottom right corner: screen y counts up from the bottom, so it is 0 here, and z
        // carries the depth in metres and not a pixel value.
        var screen = cam.WorldToScreenPoint(new Vector3(10 * aspect, -10, 10));
        Assert.Equal(new Vector3(1280, 0, 10), screen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ViewportToWorldUndoesWorldToViewport(bool ortho)
    {
        var cam = MakeCamera(new Vector3(3, 4, -5), new Vector3(20, 35, 5), ortho);
        // An off-centre rect makes viewport and screen coordinates differ by more than a scale: it
        // starts at pixel (320, 72) and is 640 by 432 in size. Both round trips have to undo it.
        cam.rect = new Rect(0.25f, 0.1f, 0.5f, 0.6f);
        foreach (var p in new[] { new Vector3(3, 2, 4), new Vector3(-1, 0, 8), new Vector3(7, 5, 1) })
        {
            // The depth in v.Z is what lets the inverse find one point on the line of sight, so
            // the whole vector is passed back.
            var v = cam.WorldToViewportPoint(p);
            Assert.True(Vector3.Distance(p, cam.ViewportToWorldPoint(v)) < 1e-3f);
            var s = cam.WorldToScreenPoint(p);
            Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(s)) < 1e-3f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRayThroughAPointsScreenPositionPassesThroughThePoint(bool ortho)
    {
        var cam = MakeCamera(new Vector3(0, 10, -10), new Vector3(40, -15, 0), ortho);
        cam.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        var target = new Vector3(-2, 0.5f, 3);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        // The length of the target's projection onto the ray. If the ray truly passes through the
        // target, the point at that length is the target itself.
        var along = Vector3.Dot(target - ray.origin, ray.direction);
        Assert.True(along > 0f, "the point lies ahead");
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        // The ray starts on the near plane.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
    }

    [Fact]
    public void TheMainCameraIsTheFirstRunningOneTaggedMainCamera()
    {
        // Left untagged, this camera runs throughout but must never become the main one.
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        first.tag = "MainCamera";
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        second.tag = "MainCamera";
        Assert.Same(first, Camera.main);
        // Disabling the component and deactivating the object both take a camera out of the
        // running, and the next tagged one moves up.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(new[] { other }, Camera.allCameras);
        // Immediate destruction lets the count be read without running a frame.
        EngineObject.DestroyImmediate(other.gameObject);
        Assert.Equal(0, Camera.allCamerasCount);
    }

    /// <summary>
    /// The box is 2 m wide. With a 60 degree view the half width at depth 10 is about 10.26, so a
    /// box centred at x = 11 reaches in to 10 and counts as visible, while one at 30 starts at 29
    /// and does not.
    /// </summary>
    public static TheoryData<Vector3, bool> Culling => new()
    {
        { new Vector3(0, 0, 10), true },
        { new Vector3(0, 0, -10), false },     // behind
        { new Vector3(0, 0, 150), false },     // past the far plane
        { new Vector3(30, 0, 10), false },     // off to the right
        { new Vector3(0, 0, 0.1f), true },     // straddles the near plane
        { new Vector3(11f, 0, 10), true },     // the box pokes into the right edge
    };

    [Theory]
    [MemberData(nameof(Culling))]
    public void RenderersOutsideTheViewAreCulled(Vector3 position, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 60f;
        cam.farClipPlane = 100f;
        var box = Primitives.CreateObject("box", Primitives.CreateBox(2f, 2f, 2f), new Material());
        box.transform.position = position;
        Assert.Equal(visible, box.GetComponent<MeshRenderer>()!.IsVisibleFrom(cam));
    }

    [Fact]
    public void TheCullingMaskHidesLayers()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var box = Primitives.CreateObject("box", Primitives.CreateBox(1f, 1f, 1f), new Material());
        box.transform.position = new Vector3(0, 0, 5);
        box.layer = 8;
        var renderer = box.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.IsVisibleFrom(cam));
        // Clears bit 8 and keeps all others. The check before it shows that the layer is visible
        // under the default mask, so the change comes from this bit.
        cam.cullingMask = ~(1 << 8);
        Assert.False(renderer.IsVisibleFrom(cam));
    }

    [Fact]
    public void ATargetTextureSetsTheAspectAndPixelSize()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1280f / 720f, cam.aspect, 4);
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.aspect, 4);
        Assert.Equal(256, cam.pixelWidth);
        // The centre is half of 256 by 128, so pixels are counted in the texture and no longer on
        // the screen.
        Assert.Equal(new Vector3(128, 64, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }
}
