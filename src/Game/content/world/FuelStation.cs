using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The farm's fuel pump, in the east of the yard, away from the implement and trailer bays and the tracks to
/// the fields and the barn: a pump on a concrete island with its storage tank behind it, a sign on a pole and
/// yellow lines on the ground round the standing place. A machine that stops between the
/// lines fills its tank (<see cref="FuelPump"/>).
/// </summary>
internal static class FuelStation
{
    /// <summary>Where a machine stands to fill up: the volume between the lines, world metres.</summary>
    public static readonly FarmLayout.Area StandingPlace = new(12.5f, -1f, 17.5f, 9f);

    /// <summary>The pump's island, east of the standing place; the pump faces west onto it.</summary>
    public static readonly FarmLayout.Area Island = new(18.6f, 1f, 20.4f, 7f);

    /// <summary>The lying storage tank behind the island: centre, radius and length along z, m.</summary>
    public static readonly Vector3 TankCentre = new(23.2f, 1.3f, 4f);

    public const float TankRadius = 1.1f;
    public const float TankLength = 5f;

    /// <summary>Height of the sign's pole under its board, m.</summary>
    public const float SignHeight = 3.2f;

    private static readonly Color PumpRed = new(0.78f, 0.12f, 0.1f);
    private static readonly Color White = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Concrete = new(0.7f, 0.69f, 0.65f);
    private static readonly Color Dark = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Screen = new(0.2f, 0.55f, 0.3f);
    private static readonly Color Line = new(0.95f, 0.78f, 0.1f);
    private static readonly Color TankGreen = new(0.22f, 0.4f, 0.26f);
    private static readonly Color Steel = new(0.6f, 0.62f, 0.65f);

    public static void Build(Transform parent)
    {
        var root = new GameObject("HomePump");
        root.transform.SetParent(parent, false);
        // The map's pump icon stands on the island (the root sits at the farm's origin).
        var marker = new GameObject("PumpMarker");
        marker.transform.SetParent(root.transform, false);
        marker.transform.localPosition = new Vector3(Island.Centre.X, FarmLayout.GroundY, Island.Centre.Y);
        marker.AddComponent<MapDestination>(d =>
        {
            d.Key = "Home Gas Station";
            d.PrefabIndex = MiniMap.PumpIcon;
        });
        var look = new Material(ShaderKind.Lit, Color.white) { name = "FuelStation" };
        const float y = FarmLayout.GroundY;
        var k = new ModelKit();

        // The island with the pump standing on it, its display and hose towards the standing place.
        var i = Island;
        k.Box(new Vector3(i.Centre.X, y + 0.1f, i.Centre.Y), new Vector3(i.Size.X, 0.2f, i.Size.Y), Concrete);
        k.Box(new Vector3(i.Centre.X, y + 0.21f, i.MinZ + 0.1f), new Vector3(i.Size.X, 0.02f, 0.2f), Line);
        k.Box(new Vector3(i.Centre.X, y + 0.21f, i.MaxZ - 0.1f), new Vector3(i.Size.X, 0.02f, 0.2f), Line);
        var pump = new Vector3(i.Centre.X, y + 0.2f, i.Centre.Y);
        k.Box(pump + new Vector3(0f, 0.95f, 0f), new Vector3(0.7f, 1.9f, 1.1f), PumpRed);
        k.Box(pump + new Vector3(0f, 2.0f, 0f), new Vector3(0.76f, 0.22f, 1.16f), White);
        k.Box(pump + new Vector3(-0.36f, 1.45f, 0f), new Vector3(0.03f, 0.45f, 0.8f), Dark);
        k.Box(pump + new Vector3(-0.38f, 1.5f, 0f), new Vector3(0.02f, 0.2f, 0.6f), Screen);
        k.Box(pump + new Vector3(-0.36f, 0.7f, 0.3f), new Vector3(0.06f, 0.3f, 0.16f), Dark);
        k.Cylinder(pump + new Vector3(-0.42f, 0.55f, 0.3f), 0.04f, 0.7f, Dark, new Vector3(0f, 0f, 20f), 8);
        k.Cylinder(pump + new Vector3(-0.5f, 0.75f, -0.3f), 0.035f, 0.9f, Dark, new Vector3(10f, 0f, 0f), 8);

        // The storage tank on two saddles, and the pipe to the pump.
        var t = TankCentre + new Vector3(0f, y, 0f);
        k.Cylinder(t, TankRadius, TankLength, TankGreen, new Vector3(90f, 0f, 0f), 16);
        foreach (var dz in new[] { -1.6f, 1.6f })
            k.Box(new Vector3(t.X, y + 0.2f, t.Z + dz), new Vector3(1.8f, 0.4f, 0.3f), Concrete);
        k.Box(new Vector3((pump.X + t.X) * 0.5f, y + 0.12f, t.Z), new Vector3(t.X - pump.X, 0.08f, 0.08f), Steel);
        k.Cylinder(t + new Vector3(0f, TankRadius + 0.15f, 0f), 0.2f, 0.3f, Steel, null, 10);

        // A sign on a pole at the island's north end, seen from the yard: a red board with a white pump on it.
        var pole = new Vector3(i.Centre.X, y + 0.2f, i.MaxZ - 0.3f);
        k.Box(pole + new Vector3(0f, SignHeight * 0.5f, 0f), new Vector3(0.14f, SignHeight, 0.14f), Steel);
        var board = pole + new Vector3(0f, SignHeight + 0.55f, 0f);
        k.Box(board, new Vector3(0.12f, 1.1f, 1.3f), PumpRed);
        foreach (var side in new[] { -1f, 1f })
        {
            k.Box(board + new Vector3(side * 0.07f, -0.08f, -0.08f), new Vector3(0.02f, 0.6f, 0.4f), White);
            k.Box(board + new Vector3(side * 0.07f, 0.12f, 0.26f), new Vector3(0.02f, 0.08f, 0.22f), White);
            k.Box(board + new Vector3(side * 0.07f, -0.05f, 0.34f), new Vector3(0.02f, 0.35f, 0.07f), White);
        }

        // Yellow lines round the standing place.
        var s = StandingPlace;
        foreach (var z in new[] { s.MinZ, s.MaxZ })
            k.Box(new Vector3(s.Centre.X, y + 0.025f, z), new Vector3(s.Size.X, 0.02f, 0.18f), Line);
        k.Box(new Vector3(s.MinX, y + 0.025f, s.Centre.Y), new Vector3(0.18f, 0.02f, s.Size.Y), Line);
        k.Box(new Vector3(s.MaxX, y + 0.025f, s.Centre.Y), new Vector3(0.18f, 0.02f, s.Size.Y), Line);
        k.Build("FuelStationModel", look, root.transform);

        Solid(root.transform, "Pump Island", new Vector3(i.Centre.X, y, i.Centre.Y), new Vector3(i.Size.X, 2.3f, i.Size.Y));
        Solid(root.transform, "Fuel Tank", new Vector3(t.X, y, t.Z), new Vector3(TankRadius * 2f, TankRadius * 2f + 0.2f, TankLength));

        var place = new GameObject("Fuel Pump") { layer = LayerMask.IgnoreRaycastLayer };
        place.transform.SetParent(root.transform, false);
        place.transform.position = new Vector3(s.Centre.X, y, s.Centre.Y);
        var volume = place.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(s.Size.X, 3f, s.Size.Y);
        volume.center = new Vector3(0f, 1.5f, 0f);
        place.AddComponent<FuelPump>();
    }

    private static void Solid(Transform parent, string name, Vector3 foot, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = foot;
        go.AddComponent<BoxCollider>(b =>
        {
            b.size = size;
            b.center = new Vector3(0f, size.Y * 0.5f, 0f);
        });
    }
}
