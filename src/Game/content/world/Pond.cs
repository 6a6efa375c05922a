/*
 * Assembles a pond under one root object: two flat planes for its looks, and a separate trigger
 * box whose relay calls the game manager when something enters.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>A pond whose water volume fails the level when a vehicle drives in.</summary>
public static class Pond
{
    public static GameObject Build(Transform parent, Vector3 centre, Vector2 size, GameManager gm)
    {
        var pond = new GameObject("Pond");
        pond.transform.SetParent(parent, false);
        pond.transform.position = centre;
        var water = Primitives.CreateObject("Water", Primitives.CreatePlane(size.X, size.Y, 4, 4),
            new Material(ShaderKind.Transparent, new Color(0.18f, 0.42f, 0.62f, 0.82f)), pond.transform);
        water.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        var bank = Primitives.CreateObject("Bank", Primitives.CreatePlane(size.X + 4f, size.Y + 4f, 2, 2),
            new Material(ShaderKind.Lit, new Color(0.45f, 0.38f, 0.26f)), pond.transform);
        // Lies 3 cm below the water so the two planes do not coincide; being 4 m larger each way,
        // it shows as a rim.
        bank.transform.localPosition = new Vector3(0f, 0.03f, 0f);

        var volume = new GameObject("WaterVolume") { layer = LayerMask.NameToLayer("Water") };
        volume.transform.SetParent(pond.transform, false);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(size.X, 3f, size.Y);
        // With a height of 3, this spans 0.5 m below to 2.5 m above the pond's origin.
        trigger.center = new Vector3(0f, 1f, 0f);
        var relay = volume.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(gm, nameof(GameManager.WaterTriggerEnter));
        // Ducks rest at fixed offsets, up to 3.5 m along x, whatever the size passed in.
        if (FarmWorld.Ambient)
            PondDucks.Build(pond.transform);
        return pond;
    }
}
