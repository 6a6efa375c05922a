using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.camera;

/// <summary>
/// A headless world with a camera rig (the follow component on the rig, the camera on its pivot child)
/// and, on demand, vehicles with views. The rig is built before any vehicle, so it comes first in the
/// update lists.
/// </summary>
public sealed class CameraRig : IDisposable
{
    private readonly GameFixture _fixture = new();

    /// <param name="designerTarget">Builds a vehicle before the rig and sets it as the rig's target before it wakes.</param>
    /// <param name="prefs">Fills the preference store before the rig wakes (the player's settings).</param>
    public CameraRig(Func<FakeVehicle>? designerTarget = null, Action<IPreferenceStore>? prefs = null)
    {
        prefs?.Invoke(_fixture.Prefs);
        var preset = designerTarget?.Invoke();
        var rig = new GameObject("CameraRig");
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(rig.transform, false);
        View = pivot.AddComponent<Camera>();
        View.fieldOfView = 55f;
        View.aspect = 16f / 9f;
        Rig = rig.AddComponent<vo_VehicleCamera>(c =>
        {
            c.pivot = pivot;
            if (preset is not null)
                c.target = preset.transform;
        });
    }

    public HeadlessHost Host => _fixture.Host;

    public vo_VehicleCamera Rig { get; }

    public Camera View { get; }

    public Transform Cam => Rig.transform;

    /// <summary>A vehicle at the origin facing +z, with the given views (none: no views component).</summary>
    public static FakeVehicle MakeVehicle(params CamConfig[] views)
    {
        var go = new GameObject("Vehicle") { tag = "Vehicle" };
        var vehicle = go.AddComponent<FakeVehicle>();
        if (views.Length > 0)
            go.AddComponent<CameraViews>(v => v.CamViews = views);
        return vehicle;
    }

    /// <summary>Views told apart by their distance (10 + index); rates high enough to snap each frame.</summary>
    public static CamConfig[] NumberedViews(int count) => Enumerable.Range(0, count)
        .Select(i => new CamConfig { distance = 10f + i, height = 3f + i, rotationDamping = 1000f, heightDamping = 1000f })
        .ToArray();

    /// <summary>Rig position in the vehicle's frame (x right, z forward), metres.</summary>
    public Vector3 RigInVehicleFrame(Transform vehicle) => vehicle.InverseTransformPoint(Cam.position);

    public static float Yaw(Transform t) => t.eulerAngles.Y;

    public void Dispose() => _fixture.Dispose();
}
