using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Where everything of the farm stands, as plain numbers (world metres; x east, z north; yaw in degrees,
/// positive turning north towards east). The builders read this and nothing else, so the farm can be
/// rearranged here without reading builder code. The fields themselves are <see cref="FieldLayouts"/>.
/// </summary>
public static class FarmLayout
{
    /// <summary>A rectangle on the ground along the world axes.</summary>
    public readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

        public Vector2 Size => new(MaxX - MinX, MaxZ - MinZ);

        public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

        public bool Overlaps(Area o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

        public Area Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

        public static Area Around(float x, float z, float sizeX, float sizeZ) =>
            new(x - sizeX * 0.5f, z - sizeZ * 0.5f, x + sizeX * 0.5f, z + sizeZ * 0.5f);
    }

    /// <summary>What a track is made of: how it looks (none of them collide; the ground carries the machines).</summary>
    public enum Surface
    {
        /// <summary>Light packed stones: the yard's roads.</summary>
        Gravel,

        /// <summary>Two brown wheel ruts with grass between: the field tracks.</summary>
        Dirt,

        /// <summary>Dark tar with a dashed white middle line: the public road.</summary>
        Asphalt,

        /// <summary>Pale slabs: the apron in front of the grain barn.</summary>
        Concrete,
    }

    /// <summary>A strip along a polyline of ground points; corners are mitred.</summary>
    public sealed record Track(string Name, Vector2[] Points, float Width, Surface Surface);

    /// <summary>How a fence run is built.</summary>
    public enum FenceStyle
    {
        /// <summary>Wooden posts with two rails, 1.2 m: fields, yard, pasture, road.</summary>
        Rail,

        /// <summary>A low white picket fence, 0.9 m: the farmhouse garden.</summary>
        Picket,

        /// <summary>A dense hedge, 1.8 m: between the fields.</summary>
        Hedge,
    }

    /// <summary>One straight fence, hedge or wall from one ground point to another (gaps are simply between runs).</summary>
    public sealed record FenceRun(Vector2 From, Vector2 To, FenceStyle Style);

    /// <summary>A patch of trees scattered over an area by a seeded random generator.</summary>
    public sealed record TreeBelt(Area Area, int Count, int Seed, float ConiferShare);

    /// <summary>A single placed thing: ground position and heading.</summary>
    public readonly record struct Placed(float X, float Z, float Yaw = 0f);

    // ---- ground and sky ----

    /// <summary>Height of the farm's flat ground (the fields' painted ground is at 0, a little above).</summary>
    public const float GroundY = -0.05f;

    /// <summary>Side of the solid square the machines drive on, centred on the origin.</summary>
    public const float SolidGroundSize = 800f;

    /// <summary>Half side of the drawn terrain (hills included), m.</summary>
    public const float TerrainHalfSize = 900f;

    /// <summary>The hills rise from this distance to the centre of the farm (flat and drivable inside).</summary>
    public const float HillStart = 215f;

    /// <summary>Where the hills reach full height, m from the farm's centre.</summary>
    public const float HillFull = 420f;

    /// <summary>The point the hill ring is centred on (between the yard and the fields).</summary>
    public static readonly Vector2 FarmCentre = new(0f, 30f);

    /// <summary>The valley the road and the rail line run along: hills stay flat within this z band.</summary>
    public const float ValleyZ = -66f;

    public const float ValleyHalfWidth = 22f;

    /// <summary>Sun direction as pitch and yaw (degrees): high in the south-west, shining north-east.</summary>
    public static readonly Vector3 SunAngles = new(50f, 35f, 0f);

    public static readonly Color SunColor = new(1f, 0.96f, 0.88f);

    public const float SunIntensity = 1.1f;

    public static readonly Color Ambient = new(0.47f, 0.5f, 0.54f);

    public static readonly Color SkyTop = new(0.3f, 0.53f, 0.88f);

    public static readonly Color SkyHorizon = new(0.76f, 0.85f, 0.94f);

    public static readonly Color SkyBottom = new(0.6f, 0.68f, 0.6f);

    /// <summary>Linear haze from this distance (m) to <see cref="FogEnd"/>; its colour is the horizon's.</summary>
    public const float FogStart = 150f;

    public const float FogEnd = 720f;

    // ---- spots the game uses (kept free) ----

    /// <summary>The pond (built by <see cref="Pond"/>): water 18 × 12 m, a bank of 2 m round it.</summary>
    public static readonly Vector2 PondCentre = new(40f, 4f);

    public static readonly Vector2 PondSize = new(18f, 12f);

    /// <summary>
    /// Ground that must stay free of anything solid: where the levels start machines and park implements and
    /// trailers (<see cref="LevelTable"/>), the lane to field 0 and the headlands at both ends of its rows
    /// (where a harvester turns), the barn door with its delivery volume and the 14 m in front of it, and the
    /// pond with its bank.
    /// </summary>
    public static readonly Area[] KeepClear =
    {
        Area.Around(LevelTable.YardStart.X, LevelTable.YardStart.Z, 14f, 16f),
        Area.Around(LevelTable.HarvesterStart.X, LevelTable.HarvesterStart.Z, 14f, 16f),
        Area.Around(LevelTable.ImplementBay.X, LevelTable.ImplementBay.Z, 10f, 14f),
        Area.Around(LevelTable.TrailerBay.X, LevelTable.TrailerBay.Z, 10f, 14f),
        new(-6f, 0f, 6f, 40f),
        new(-29f, 20f, 29f, 40f),
        new(-29f, 80f, 29f, 111f),
        // Field 0's sides, between the field and the hedges: room for the header on the outer strips.
        new(-29f, 40f, -20f, 80f),
        new(20f, 40f, 29f, 80f),
        new(LevelTable.BarnDoor.X - 6f, LevelTable.BarnDoor.Z - 6f, LevelTable.BarnDoor.X + 14f, LevelTable.BarnDoor.Z + 6f),
        Area.Around(PondCentre.X, PondCentre.Y, PondSize.X + 4f, PondSize.Y + 4f),
    };

    // ---- the yard ----

    /// <summary>The gravel farmyard around the origin.</summary>
    public static readonly Area Yard = new(-28f, -18f, 26f, 18f);

    /// <summary>The concrete apron in front of the grain barn (the delivery volume lies on it).</summary>
    public static readonly Area BarnApron = new(-52f, -2f, -40f, 18f);

    /// <summary>The grain barn: the delivery point. Its big door is in the east gable, centred on z = 8.</summary>
    public static readonly Area GrainBarn = new(-74f, 0f, -52f, 16f);

    public const float BarnWallHeight = 7f;

    /// <summary>The open-fronted machine shed in the yard's south-west corner, open to the north.</summary>
    public static readonly Area MachineShed = new(-28f, -17f, -12f, -7f);

    /// <summary>The farmhouse south of the yard (front door to the north) and its garden.</summary>
    public static readonly Area Farmhouse = new(-24f, -37f, -12f, -28f);

    public static readonly Area Garden = new(-30f, -44f, -6f, -22f);

    /// <summary>Two tall silos beside the grain barn: centres, radius 3.2 m, height 15 m.</summary>
    public static readonly Vector2[] Silos = { new(-58f, 24f), new(-66.5f, 24f) };

    /// <summary>Two round grain bins by field 2, clear of field 0's headland: centres, radius 3.2 m.</summary>
    public static readonly Vector2[] GrainBins = { new(50f, 27f), new(57.5f, 27f) };

    /// <summary>The water tower south-east of the yard (four legs 5 m apart, tank at 11-15 m).</summary>
    public static readonly Vector2 WaterTower = new(16f, -31f);

    /// <summary>The stack of square bales behind the grain barn, clear of field 0's headland and of the barn track.</summary>
    public static readonly Area BaleStack = new(-72f, -14f, -61f, -8f);

    /// <summary>Round bales lying about (beside the barn, by the bins, at the field edges).</summary>
    public static readonly Placed[] RoundBales =
    {
        new(-58f, -5f, 0f), new(-61.5f, -5f, 0f), new(-65f, -5f, 0f), new(-59.8f, -5f, 0f),
        new(-36f, 28.5f, 90f), new(-33.5f, 27.5f, 90f),
        new(-76f, 56f, 10f), new(-77f, 62f, 80f), new(62f, 118f, 30f), new(24f, 118f, 0f), new(-24f, 118.5f, 60f),
        new(36f, 25f, 90f), new(36f, 28.5f, 90f),
    };

    /// <summary>The fenced pasture south-east of the yard, and its cows.</summary>
    public static readonly Area Pasture = new(40f, -53f, 100f, -14f);

    public static readonly Placed[] Cows =
    {
        new(52f, -24f, 30f), new(58f, -31f, 200f), new(66f, -22f, 95f), new(73f, -38f, 300f),
        new(81f, -27f, 150f), new(88f, -44f, 20f), new(62f, -45f, 250f), new(92f, -20f, 175f),
    };

    /// <summary>
    /// Where the cows walk: spots at least 5 m inside the pasture fence. The pasture is a rectangle, so
    /// a cow walking straight from one spot to another never leaves it.
    /// </summary>
    public static readonly Vector2[] CowWaypoints =
    {
        new(48f, -21f), new(58f, -28f), new(56f, -37f), new(49f, -46f), new(64f, -20f), new(63f, -44f),
        new(76f, -46f), new(79f, -36f), new(78f, -19f), new(93f, -29f), new(93f, -47f), new(86f, -40f),
    };

    // ---- tracks ----

    public static readonly Track[] Tracks =
    {
        new("Lane", new Vector2[] { new(0f, 18f), new(0f, 40f) }, 7f, Surface.Dirt),
        new("Field Track", new Vector2[] { new(-55f, 35f), new(51f, 35f) }, 6f, Surface.Dirt),
        new("Field 1 Spur", new Vector2[] { new(-52f, 38f), new(-52f, 44f) }, 6f, Surface.Dirt),
        new("Field 2 Spur", new Vector2[] { new(48f, 38f), new(48f, 48f) }, 6f, Surface.Dirt),
        // Round field 0, 4.5 m out from its edges: the headlands and sides a machine is put back on when stuck.
        new("Field 0 Headland", new Vector2[] { new(-24.5f, 35f), new(-24.5f, 84.5f), new(24.5f, 84.5f), new(24.5f, 35f) }, 4f, Surface.Dirt),
        new("Barn Track", new Vector2[] { new(-46f, 18f), new(-46f, 32f) }, 6f, Surface.Dirt),
        new("Barn Road", new Vector2[] { new(-28f, 8f), new(-40f, 8f) }, 8f, Surface.Gravel),
        new("Driveway", new Vector2[] { new(0f, -18f), new(0f, -56f) }, 7f, Surface.Gravel),
        new("Road", new Vector2[] { new(-TerrainHalfSize, -59f), new(TerrainHalfSize, -59f) }, 6.5f, Surface.Asphalt),
    };

    // ---- fences and hedges (gaps where the tracks pass) ----

    public static readonly FenceRun[] Fences =
    {
        // The yard, with gaps for the driveway (south), the barn road (west) and the lane (north).
        new(new(-29f, -19.5f), new(-6f, -19.5f), FenceStyle.Rail),
        new(new(6f, -19.5f), new(27f, -19.5f), FenceStyle.Rail),
        new(new(-29f, -19.5f), new(-29f, 1.5f), FenceStyle.Rail),
        new(new(-29f, 14.5f), new(-29f, 19.5f), FenceStyle.Rail),
        new(new(-29f, 19.5f), new(-8f, 19.5f), FenceStyle.Rail),
        new(new(8f, 19.5f), new(27f, 19.5f), FenceStyle.Rail),
        new(new(27f, -19.5f), new(27f, 19.5f), FenceStyle.Rail),
        // Round the fields: open to the track on the south, hedges between them 10 m from field 0's sides
        // (room for the 6 m header on the outer strips); the hedges stop level with field 0's north edge, so
        // its whole 32 m north headland is open for a harvester to turn in.
        new(new(-72f, 40f), new(-72f, 112f), FenceStyle.Rail),
        new(new(-72f, 112f), new(68f, 112f), FenceStyle.Rail),
        new(new(68f, 42f), new(68f, 112f), FenceStyle.Rail),
        new(new(-30f, 42f), new(-30f, 80f), FenceStyle.Hedge),
        new(new(30f, 42f), new(30f, 80f), FenceStyle.Hedge),
        // The farmhouse garden, a gap for the path to the yard.
        new(new(-30f, -22f), new(-20f, -22f), FenceStyle.Picket),
        new(new(-16f, -22f), new(-6f, -22f), FenceStyle.Picket),
        new(new(-30f, -22f), new(-30f, -44f), FenceStyle.Picket),
        new(new(-30f, -44f), new(-6f, -44f), FenceStyle.Picket),
        new(new(-6f, -44f), new(-6f, -22f), FenceStyle.Picket),
        // The road side and the pasture, a gap for the driveway.
        new(new(-120f, -53f), new(-6f, -53f), FenceStyle.Rail),
        new(new(6f, -53f), new(120f, -53f), FenceStyle.Rail),
        new(new(40f, -53f), new(40f, -14f), FenceStyle.Rail),
        new(new(40f, -14f), new(100f, -14f), FenceStyle.Rail),
        new(new(100f, -14f), new(100f, -53f), FenceStyle.Rail),
    };

    // ---- trees ----

    /// <summary>Single trees: the garden, along the driveway, by the pond, shade in the pasture.</summary>
    public static readonly Placed[] Trees =
    {
        new(-27.5f, -25f), new(-27f, -41f), new(-9f, -41f), new(-9.5f, -25.5f),
        new(8.5f, -24f), new(8.5f, -33f), new(8.5f, -42f), new(8.5f, -50f),
        new(55f, 11f), new(54f, -7f), new(33f, 16f), new(46f, 16.5f),
        new(70f, -30f), new(87f, -22f), new(-36f, -10f), new(-39f, 24f),
    };

    /// <summary>Tree belts round the farm and woods beyond it.</summary>
    public static readonly TreeBelt[] Belts =
    {
        new(new(-92f, 116f, 92f, 131f), 34, 11, 0.3f),    // behind the fields, beyond the headland fence
        new(new(-104f, -48f, -84f, 92f), 28, 12, 0.35f),   // west
        new(new(106f, -48f, 124f, 92f), 26, 13, 0.35f),    // east
        new(new(-160f, 120f, -90f, 170f), 16, 21, 0.5f),   // woods beyond
        new(new(60f, 125f, 150f, 175f), 17, 22, 0.5f),
        new(new(-190f, -30f, -140f, 70f), 16, 23, 0.6f),
        new(new(145f, -25f, 200f, 80f), 16, 24, 0.6f),
        new(new(-60f, 140f, 30f, 185f), 14, 25, 0.4f),
        new(new(-150f, -110f, -40f, -92f), 14, 26, 0.3f),  // south of the rail line
        new(new(30f, -115f, 160f, -92f), 15, 27, 0.3f),
    };

    /// <summary>How many small far trees dot the hills.</summary>
    public const int HillTrees = 320;

    /// <summary>Trees nearer than this to the origin get a trunk collider (the driving area).</summary>
    public const float TreeColliderRange = 130f;

    // ---- the rail line ----

    /// <summary>The rail line along the south edge: track centre line z, and the wagons standing on it.</summary>
    public const float RailZ = -72f;

    public enum WagonKind
    {
        Boxcar,
        Tank,
        Hopper,
        Flat,
    }

    /// <summary>The train's wagons behind its locomotive, in running order.</summary>
    public static readonly WagonKind[] Wagons =
    {
        WagonKind.Tank, WagonKind.Flat, WagonKind.Boxcar, WagonKind.Boxcar, WagonKind.Tank, WagonKind.Hopper, WagonKind.Hopper,
    };

    /// <summary>
    /// The train's route along the line, west to east (x of each waypoint). Waypoint 4 is the halt by the
    /// farm, where every train waits; a train running east is removed at waypoint 6, one running west at
    /// waypoint 1: both far out in the haze, where nobody sees it vanish.
    /// </summary>
    public static readonly float[] TrainRoute = { -895f, -850f, -500f, -200f, 40f, 250f, 850f, 895f };

    /// <summary>Train speed, m/s (about 50 km/h), and how long it waits at the halt, s.</summary>
    public const float TrainSpeed = 14f;

    public const float TrainStationWait = 25f;

    /// <summary>Seconds from the start to the second train, then between trains (the first stands at the halt).</summary>
    public const float TrainFirstRun = 150f;

    public const float TrainInterval = 180f;
}
