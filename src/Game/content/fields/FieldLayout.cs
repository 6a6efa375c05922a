using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// One field as a designer lays it out: a grid of square tiles along the world axes (fields are never
/// rotated: the autopilot reads the field's area unrotated).
/// </summary>
public sealed record FieldLayout
{
    /// <summary>Name of the field's root object.</summary>
    public string Name { get; init; } = "Field";

    /// <summary>World position of the field's centre at ground height.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Tiles along z.</summary>
    public int Rows { get; init; } = 10;

    /// <summary>Tiles along x.</summary>
    public int Columns { get; init; } = 10;

    /// <summary>Side of one tile in metres.</summary>
    public float TileSize { get; init; } = 4f;

    /// <summary>The crop the tiles start with (the seeder may change it).</summary>
    public MainTile.PlantsName Crop { get; init; } = MainTile.PlantsName.Wheat;

    /// <summary>Seconds per 6 units of vertical scale while growing: about the time from plant model to ripe.</summary>
    public float GrowthTime { get; init; } = 60f;

    /// <summary>The ground look at start, as ground-shader weights: all zero stubble, red ploughed, green seeded.</summary>
    public Color GroundLook { get; init; } = new(0f, 0f, 0f, 0f);

    /// <summary>Whether the field starts grown and ripe (a scenery field ready to harvest).</summary>
    public bool StartRipe { get; init; }

    /// <summary>
    /// When set, the field starts ploughed, sown and sprayed with its crop standing green at this fraction
    /// (0..1) of its full height, held there for the scene: a field for the view that offers no work.
    /// </summary>
    public float? StandingGreen { get; init; }

    public float Width => Columns * TileSize;

    public float Depth => Rows * TileSize;

    public int TileCount => Rows * Columns;
}
