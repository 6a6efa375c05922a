using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The fields of the gameplay scene. Field 0 is the one levels work and prepare; any field whose work is
/// finished advances a level, so the others stand sown, sprayed and green for the whole scene: not
/// ripe (no harvest), ploughed (the cultivator and harrow only warn), sown (no seeding) and sprayed.
/// </summary>
public static class FieldLayouts
{
    /// <summary>The level field: 10 × 10 tiles of 4 m (40 m × 40 m), a few minutes of work for one machine.</summary>
    public static readonly FieldLayout Field0 = new()
    {
        Name = "Field 0",
        Position = new Vector3(0f, 0f, 60f),
        Rows = 10,
        Columns = 10,
        TileSize = 4f,
        Crop = MainTile.PlantsName.Wheat,
    };

    /// <summary>A corn field beside it, standing tall and green, weeks from harvest.</summary>
    public static readonly FieldLayout Field1 = new()
    {
        Name = "Field 1",
        Position = new Vector3(-52f, 0f, 60f),
        Rows = 8,
        Columns = 6,
        TileSize = 4f,
        Crop = MainTile.PlantsName.Corn,
        GroundLook = new Color(0f, 0f, 1f, 0f),
        StandingGreen = 0.8f,
    };

    /// <summary>A small rice field, sown and sprayed, its seedlings just up.</summary>
    public static readonly FieldLayout Field2 = new()
    {
        Name = "Field 2",
        Position = new Vector3(48f, 0f, 60f),
        Rows = 6,
        Columns = 6,
        TileSize = 4f,
        Crop = MainTile.PlantsName.Rice,
        GroundLook = new Color(0f, 0f, 1f, 0f),
        StandingGreen = 0.3f,
    };

    /// <summary>Every field of the gameplay scene, in the fields manager's order (a tile's ParentID is its position here).</summary>
    public static IReadOnlyList<FieldLayout> All { get; } = new[] { Field0, Field1, Field2 };
}
