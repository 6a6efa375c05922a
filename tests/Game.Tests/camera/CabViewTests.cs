using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.camera;

public class CabViewTests
{
    private const int CabView = 2;

    /// <summary>
    /// The real machine template on the rig, standing still, in its cab view. Sight lines through the
    /// upper three quarters of the picture must reach the ground or the sky without crossing one of the
    /// machine's own solid boxes (the one the eye sits in is the cab's glass, seen through).
    /// </summary>
    [Theory]
    [InlineData("Tractor")]
    [InlineData("Harvester")]
    public void TheCabViewLooksAheadOverTheFieldNotAtTheMachinesOwnRoof(string machine)
    {
        using var rig = new CameraRig();
        var template = MachineTemplates.All().Single(p => p.name == machine);
        var vehicle = EngineObject.Instantiate(template);
        vehicle.GetComponent<Rigidbody>()!.isKinematic = true;
        rig.Rig.changeTarget(vehicle.transform);
        var views = vehicle.GetComponent<CameraViews>()!.CamViews;
        while (rig.Rig.distance != views[CabView].distance)
            rig.Rig.ChangeCameraView();
        rig.Host.RunFor(1f, 0.02f);

        var eye = rig.View.transform.position;
        var down = MathF.Asin(-rig.View.transform.forward.Y) * Mathf.Rad2Deg;
        Assert.InRange(down, 5f, 20f);
        Assert.True(rig.View.transform.forward.Z > 0.9f, "the cab view looks ahead");

        var boxes = vehicle.GetComponentsInChildren<BoxCollider>().Where(b => !b.isTrigger && !Contains(b, eye)).ToList();
        Assert.NotEmpty(boxes);
        foreach (var vy in new[] { 0.25f, 0.4f, 0.5f, 0.75f })
        {
            foreach (var vx in new[] { 0.2f, 0.5f, 0.8f })
            {
                var ray = rig.View.ViewportPointToRay(new Vector3(vx, vy, 0f));
                foreach (var box in boxes)
                {
                    var hit = Hit(box, ray.origin, ray.direction);
                    Assert.True(hit is null, $"the sight line through ({vx}, {vy}) hits the machine's {box.name} {hit:0.0} m from the eye");
                }
            }
        }
        // The middle of the picture is the ground well ahead of the machine.
        var centre = rig.View.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        var toGround = -centre.origin.Y / centre.direction.Y;
        Assert.InRange(centre.origin.Z + centre.direction.Z * toGround, 8f, 30f);
    }

    private static bool Contains(BoxCollider box, Vector3 world)
    {
        var local = box.transform.InverseTransformPoint(world) - box.center;
        var half = box.size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>Distance along the ray to the box (in its own frame), or null when it misses.</summary>
    private static float? Hit(BoxCollider box, Vector3 origin, Vector3 direction)
    {
        var o = box.transform.InverseTransformPoint(origin) - box.center;
        var d = box.transform.InverseTransformDirection(direction);
        var half = box.size / 2f;
        float near = 0f, far = 200f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-6f)
            {
                if (MathF.Abs(oa) > ha)
                    return null;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
                return null;
        }
        return near;
    }
}
