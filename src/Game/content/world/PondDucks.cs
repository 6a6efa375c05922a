using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// A few ducks on the pond, bobbing on the ripples and drifting to and fro (<see cref="PingPongMovement"/>,
/// each in its own rhythm). They have no colliders: the pond's water volume is for machines.
/// </summary>
internal static class PondDucks
{
    /// <summary>Where each duck rests (m from the pond's centre), its heading, and how far and how fast it drifts.</summary>
    private static readonly (Vector2 At, float Yaw, Vector3 Drift, Vector3 Rhythm)[] Ducks =
    {
        (new(-3f, 1.5f), 70f, new(1.6f, 0.025f, 0.6f), new(0.23f, 2.1f, 0.19f)),
        (new(-1.8f, 2.4f), 80f, new(1.4f, 0.03f, 0.5f), new(0.23f, 2.6f, 0.19f)),
        (new(3.5f, -2f), 250f, new(1.2f, 0.025f, 1f), new(0.17f, 1.9f, 0.29f)),
    };

    public static void Build(Transform pond)
    {
        var mesh = DuckMesh();
        var material = new Material(ShaderKind.Lit) { name = "Ducks" };
        for (var i = 0; i < Ducks.Length; i++)
        {
            var (at, yaw, drift, rhythm) = Ducks[i];
            var duck = Primitives.CreateObject($"Duck {i + 1}", mesh, material, pond);
            duck.transform.localPosition = new Vector3(at.X, 0.04f, at.Y);
            duck.transform.localRotation = Rotation.Euler(0f, yaw, 0f);
            var sway = duck.AddComponent<PingPongMovement>();
            sway.space = Space.Self;
            sway.distance = drift;
            sway.frequency = rhythm;
        }
    }

    /// <summary>A mallard about 45 cm long facing +z, sitting on the water at y = 0.</summary>
    private static Mesh DuckMesh()
    {
        var kit = new SceneryKit();
        var rng = new Random(7);
        kit.Lump(new Vector3(0f, 0.08f, 0f), new Vector3(0.16f, 0.1f, 0.24f), new Color(0.55f, 0.5f, 0.44f), rng, 0.05f);
        kit.Box(new Vector3(0f, 0.2f, 0.17f), new Vector3(0.07f, 0.1f, 0.07f), new Color(0.92f, 0.92f, 0.9f), bottom: true);
        kit.Lump(new Vector3(0f, 0.3f, 0.19f), new Vector3(0.07f, 0.07f, 0.09f), new Color(0.12f, 0.42f, 0.2f), rng, 0.04f);
        kit.Box(new Vector3(0f, 0.28f, 0.3f), new Vector3(0.05f, 0.03f, 0.08f), new Color(0.95f, 0.68f, 0.15f), bottom: true);
        kit.Box(new Vector3(0f, 0.12f, -0.22f), new Vector3(0.1f, 0.05f, 0.08f), new Color(0.2f, 0.2f, 0.22f));
        return kit.ToMesh("Duck");
    }
}
