using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests;

/// <summary>
/// A large static ground box named as the game's ground ("Fields"), 2 m thick with its top face through the
/// origin, flat or tilted about x (positive slopes rise towards +z).
/// </summary>
public static class FlatGround
{
    public static Quaternion Slope(float degrees) => Rotation.Euler(-degrees, 0f, 0f);

    /// <param name="size">Width and length of the box, m.</param>
    public static GameObject Lay(float size, float slopeDegrees = 0f)
    {
        var slope = Slope(slopeDegrees);
        var ground = new GameObject("Fields");
        ground.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -1f, 0f), slope), slope);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 2f, size));
        return ground;
    }

    /// <summary>
    /// A machine from the real templates on that ground: <paramref name="at"/> is measured along the ground
    /// (turned with its slope), <paramref name="heading"/> in degrees about the ground's normal from +z.
    /// </summary>
    public static GameObject Place(int vehicleId, float slopeDegrees = 0f, float heading = 0f, Vector3? at = null)
    {
        var slope = Slope(slopeDegrees);
        return EngineObject.Instantiate(MachineTemplates.All()[vehicleId], Vector3.Transform(at ?? Vector3.Zero, slope),
            Quaternion.Concatenate(Rotation.Euler(0f, heading, 0f), slope));
    }
}

/// <summary>
/// One machine from the real templates with its physics on a <see cref="FlatGround"/>, on a headless host
/// with a fresh preference store; the helpers step one fixed step per frame.
/// </summary>
public class MachineOnFlat : IDisposable
{
    private readonly GameFixture _fixture = new();

    /// <param name="groundSize">Width and length of the ground, m.</param>
    /// <param name="prefs">Preferences set before anything is built.</param>
    public MachineOnFlat(int vehicleId, float slopeDegrees = 0f, float heading = 0f, Vector3? at = null, float groundSize = 1000f,
        Action<IPreferenceStore>? prefs = null)
    {
        prefs?.Invoke(_fixture.Prefs);
        Slope = FlatGround.Slope(slopeDegrees);
        Ground = FlatGround.Lay(groundSize, slopeDegrees);
        Machine = FlatGround.Place(vehicleId, slopeDegrees, heading, at);
        Body = Machine.GetComponent<Rigidbody>()!;
    }

    public HeadlessHost Host => _fixture.Host;

    public IPreferenceStore Prefs => _fixture.Prefs;

    public GameObject Ground { get; }

    public Quaternion Slope { get; }

    public GameObject Machine { get; }

    public Rigidbody Body { get; }

    public Vector3 Position => Machine.transform.position;

    public void Steps(int n) => Host.Step(n, Time.fixedDeltaTime);

    public void Seconds(float s) => Steps((int)MathF.Round(s / Time.fixedDeltaTime));

    /// <summary>Steps with the body kept awake, so that sleeping cannot hide a slow creep.</summary>
    public void SecondsAwake(float s)
    {
        var n = (int)MathF.Round(s / Time.fixedDeltaTime);
        for (var i = 0; i < n; i++)
        {
            Body.WakeUp();
            Steps(1);
        }
    }

    public void Dispose()
    {
        _fixture.Dispose();
        GC.SuppressFinalize(this);
    }
}
