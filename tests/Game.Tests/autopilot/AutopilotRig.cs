using System.Numerics;
using Furrow.TestKit;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Tests.vehicles;

namespace Furrow.Game.Tests.autopilot;

/// <summary>
/// The real harvester on flat ground with the scene's path manager and a field area of its own (no crop),
/// the machine standing south of the field and facing it, so the autopilot drives the whole path.
/// </summary>
public sealed class AutopilotRig : IDisposable
{
    private readonly VehicleRig _rig;

    /// <param name="side">The field's side, metres (square, centred on the origin).</param>
    public AutopilotRig(float side = 12f, float startZ = -10f)
    {
        _rig = new VehicleRig(VehicleIds.Harvester, at: new Vector3(0f, 0f, startZ));
        var world = new GameObject("World");
        Paths = AutopilotParts.BuildPathManager(world.transform);
        Area = new GameObject("FieldArea");
        Area.transform.localScale = new Vector3(side / 10f, 1f, side / 10f);
        Ai = Machine.GetComponent<vo_VehichleAI>()!;
        Harvester = Machine.GetComponent<HarvesterController>()!;
        Ai.MeshTransfrom = Area.transform;
        // Settle on the springs before driving.
        Seconds(1f);
    }

    public HeadlessHost Host => _rig.Host;

    public GameObject Machine => _rig.Machine;

    public vo_VehicleController Car => _rig.Car;

    public vo_VehichleAI Ai { get; }

    public HarvesterController Harvester { get; }

    public WPManager Paths { get; }

    public GameObject Area { get; }

    public Vector3 Position => Machine.transform.position;

    /// <summary>The waypoint objects in the scene now.</summary>
    public int WaypointCount => EngineObject.FindObjectsOfType<WPoint>().Count;

    public void Seconds(float s) => _rig.Seconds(s);

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time (fails with the wait's name); the time it took.</summary>
    public float RunUntil(string name, Func<bool> done, float seconds) => Host.WaitUntil(name, done, seconds, Time.fixedDeltaTime);

    /// <summary>A static obstacle on the "Hurdles" layer, like the farm's cows: 0.8 × 1.5 × 2.3 m, standing at <paramref name="at"/>.</summary>
    public static GameObject Cow(Vector3 at)
    {
        var cow = new GameObject("Cow") { tag = "Cow", layer = AutopilotParts.HurdlesLayer };
        cow.transform.position = at;
        cow.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(0.8f, 1.5f, 2.3f);
            b.center = new Vector3(0f, 0.75f, 0f);
        });
        return cow;
    }

    /// <summary>The real tractor, parked across the way at <paramref name="at"/>.</summary>
    public static GameObject Tractor(Vector3 at) =>
        EngineObject.Instantiate(MachineTemplates.All()[VehicleIds.Tractor], at, Rotation.Euler(0f, 90f, 0f));

    public void Dispose() => _rig.Dispose();
}
