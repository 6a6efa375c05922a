using System.Numerics;

namespace Furrow.Game.Content;

/// <summary>Indices into the gameplay scene's vehicle templates.</summary>
public static class VehicleIds
{
    public const int Tractor = 0;
    public const int Harvester = 1;
    public const int TippingTrailer = 2;
    public const int Cultivator = 3;
    public const int DiskHarrow = 4;
    public const int Seeder = 5;
    public const int Sprayer = 6;
}

/// <summary>A place in the world: position in metres and heading in degrees (0 = north, +z; 90 = east).</summary>
public readonly record struct Spot(float X, float Z, float Heading, float Y = 0f)
{
    public Vector3 Position => new(X, Y, Z);
}

/// <summary>One checkpoint of a level as data.</summary>
public sealed record CheckPointData(Spot Point, bool FinishPointActive = false, bool IsPick = false, int VehicleId = 0);

/// <summary>One level as data: read and change a level here without reading any builder code.</summary>
public sealed record LevelData(int Number, int Seconds, string Description, int Player, Spot Start, int CountRequire,
    params CheckPointData[] CheckPoints);
