using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// What the tipping trailer can carry, on its bed: a wheat heap that grows with the fill, and five loads of
/// loose pieces (sacks, drums, logs, apple bins, bales), each piece a real body resting on the bed between the
/// walls. Piece loads are in the order the levels ask for them: 0 sacks, 1 barrels, 2 logs, 3 crates, 4 bales.
/// </summary>
internal static class TrailerLoads
{
    // The bed's inside, in the bed's space (pivot at the rear edge of the floor, see TrailerTemplate).
    public const float FloorTop = 0.12f;
    public const float InsideHalfWidth = 1.09f;
    public const float InsideFront = 4.54f;
    public const float InsideRear = 0.06f;

    /// <summary>Friction of every piece (the bed's is the default 0.6): loose enough to slide off in a whipped turn, not in a steady one.</summary>
    public const float PieceFriction = 0.6f;

    public static readonly string[] PieceLoadNames = { "Sacks", "Barrels", "Logs", "Crates", "Bales" };

    private static readonly Color Burlap = new(0.72f, 0.6f, 0.4f);
    private static readonly Color BurlapTie = new(0.45f, 0.34f, 0.2f);
    private static readonly Color BarrelBlue = new(0.16f, 0.3f, 0.55f);
    private static readonly Color BarrelRing = new(0.7f, 0.72f, 0.74f);
    private static readonly Color Bark = new(0.4f, 0.28f, 0.17f);
    private static readonly Color LogEnd = new(0.86f, 0.72f, 0.5f);
    private static readonly Color CrateWood = new(0.78f, 0.6f, 0.36f);
    private static readonly Color CrateDark = new(0.55f, 0.4f, 0.22f);
    private static readonly Color Apple = new(0.75f, 0.12f, 0.1f);
    private static readonly Color Straw = new(0.88f, 0.77f, 0.43f);
    private static readonly Color StrawTwine = new(0.3f, 0.5f, 0.25f);
    private static readonly Color Wheat = new(0.9f, 0.76f, 0.36f);

    /// <summary>Builds every load under the bed and hands them to the trailer (all hidden until one is set).</summary>
    public static void Build(Transform bed, vo_Kipper kipper)
    {
        var paint = MachineParts.Paint("Load", Color.white);
        var surface = new PhysicMaterial("Load Piece") { dynamicFriction = PieceFriction, staticFriction = PieceFriction };
        var counts = new vo_Kipper.CountMaterial[PieceLoadNames.Length];
        for (var i = 0; i < counts.Length; i++)
        {
            var root = LoadRoot(bed, PieceLoadNames[i]);
            foreach (var p in Layout(i))
                Piece(root, kipper, paint, surface, i, p);
            counts[i] = new vo_Kipper.CountMaterial { name = PieceLoadNames[i], parentTransfom = root };
        }
        kipper.countMaterials = counts;

        var heap = LoadRoot(bed, "Wheat");
        HeapKit().Build("HeapModel", paint, heap);
        // Empty at first: the heap's height is its Y scale.
        heap.localScale = new Vector3(1f, 0f, 1f);
        kipper.scaleMaterials = new[] { new vo_Kipper.ScaleMaterial { name = "Wheat", parentTransfom = heap } };
    }

    private static Transform LoadRoot(Transform bed, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bed, false);
        go.transform.localPosition = new Vector3(0f, FloorTop, 0f);
        go.SetActive(false);
        return go.transform;
    }

    /// <summary>A piece's centre on the floor (x across, z along the bed from its rear edge, y its half height) and whether it turns across.</summary>
    private readonly record struct Spot(Vector3 Centre, float Yaw = 0f);

    /// <summary>Space between neighbouring pieces, metres.</summary>
    public const float Gap = 0.015f;

    /// <summary>
    /// Piece size (x across, y up, z along): the bottom layer fills the bed from wall to wall and end to end,
    /// so the pieces have no room to shift in the bends.
    /// </summary>
    public static Vector3 PieceSize(int kind)
    {
        var (across, along) = Layers(kind)[0];
        var width = (InsideHalfWidth * 2f - 0.03f - (across - 1) * Gap) / across;
        var length = (InsideFront - InsideRear - 0.03f - (along - 1) * Gap) / along;
        return kind switch
        {
            0 => new Vector3(width, 0.36f, length),          // sack lying across
            1 => new Vector3(width, 0.9f, width),            // upright drum
            2 => new Vector3(width, width, 4.1f),            // log along the bed
            3 => new Vector3(width, 0.72f, length),          // apple bin
            _ => new Vector3(width, 0.7f, length),           // medium square bale along the bed
        };
    }

    /// <summary>Mass of one piece, tonnes.</summary>
    public static float PieceMass(int kind) => kind switch
    {
        0 => 0.05f,
        1 => 0.15f,
        2 => 0.12f,
        3 => 0.2f,
        _ => 0.3f,
    };

    /// <summary>
    /// Layers of each load, bottom first, as (pieces across, pieces along). The lower layers fill the bed up to
    /// its walls, which hold them; the top layer lies above the walls, held by friction only, so it stays in a
    /// steady bend but slides off when the trailer is whipped round or stopped hard.
    /// </summary>
    public static (int Across, int Along)[] Layers(int kind) => kind switch
    {
        0 => new[] { (2, 7), (2, 7), (2, 4) },
        1 => new[] { (3, 6), (2, 3) },
        2 => new[] { (5, 1), (5, 1), (3, 1) },
        3 => new[] { (2, 4), (2, 3) },
        _ => new[] { (2, 3), (2, 2) },
    };

    private static IEnumerable<Spot> Layout(int kind)
    {
        var s = PieceSize(kind);
        var midZ = (InsideFront + InsideRear) * 0.5f;
        var y = 0f;
        foreach (var (across, along) in Layers(kind))
        {
            for (var r = 0; r < along; r++)
            {
                for (var c = 0; c < across; c++)
                {
                    var x = (c - (across - 1) * 0.5f) * (s.X + Gap);
                    var z = midZ + (r - (along - 1) * 0.5f) * (s.Z + Gap);
                    yield return new Spot(new Vector3(x, y + s.Y * 0.5f + 0.005f, z));
                }
            }
            y += s.Y + 0.01f;
        }
    }

    private static void Piece(Transform root, vo_Kipper kipper, Material paint, PhysicMaterial surface, int kind, Spot spot)
    {
        var go = new GameObject(PieceLoadNames[kind].TrimEnd('s') + " " + root.childCount);
        go.tag = "material";
        go.transform.SetParent(root, false);
        go.transform.localPosition = spot.Centre;
        var size = PieceSize(kind);
        go.AddComponent<Rigidbody>(rb =>
        {
            rb.mass = PieceMass(kind);
            rb.isKinematic = true;
            rb.angularDrag = 0.2f;
        });
        Collider collider = kind == 1
            ? go.AddComponent<CylinderCollider>(c =>
            {
                c.radius = size.X * 0.5f;
                c.height = size.Y;
            })
            : go.AddComponent<BoxCollider>(b => b.size = size);
        collider.sharedMaterial = surface;
        var trigger = go.AddComponent<MatTrigger>();
        trigger.OnFall = new EngineEvent();
        trigger.OnFall.AddPersistentListener(kipper, nameof(vo_Kipper.MaterialTriggerEvent));
        PieceKit(kind, size).Build("Model", paint, go.transform);
    }

    private static ModelKit PieceKit(int kind, Vector3 s)
    {
        var k = new ModelKit();
        switch (kind)
        {
            case 0:
                // A filled sack: a soft body, the tied neck at one end.
                k.Box(Vector3.Zero, new Vector3(s.X * 0.92f, s.Y * 0.9f, s.Z * 0.96f), Burlap);
                k.Box(Vector3.Zero, new Vector3(s.X, s.Y * 0.7f, s.Z * 0.82f), Burlap);
                k.Box(new Vector3(s.X * 0.5f, 0f, 0f), new Vector3(0.08f, 0.12f, 0.14f), BurlapTie);
                k.Box(new Vector3(0f, s.Y * 0.46f, 0f), new Vector3(s.X * 0.5f, 0.01f, s.Z * 0.4f), new Color(0.82f, 0.72f, 0.5f));
                break;
            case 1:
                // An oil drum: blue body with two rolling hoops and a bung on top.
                k.Cylinder(Vector3.Zero, s.X * 0.5f, s.Y, BarrelBlue, null, 16);
                foreach (var y in new[] { -s.Y * 0.22f, s.Y * 0.22f })
                    k.Cylinder(new Vector3(0f, y, 0f), s.X * 0.5f + 0.012f, 0.04f, BarrelRing, null, 16);
                k.Cylinder(new Vector3(0.12f, s.Y * 0.5f + 0.01f, 0f), 0.04f, 0.02f, BarrelRing, null, 8);
                break;
            case 2:
                // A trunk: bark, pale cut ends.
                k.Cylinder(Vector3.Zero, s.X * 0.5f, s.Z - 0.04f, Bark, new Vector3(90f, 0f, 0f), 10);
                k.Cylinder(new Vector3(0f, 0f, s.Z * 0.5f - 0.01f), s.X * 0.46f, 0.02f, LogEnd, new Vector3(90f, 0f, 0f), 10);
                k.Cylinder(new Vector3(0f, 0f, -s.Z * 0.5f + 0.01f), s.X * 0.46f, 0.02f, LogEnd, new Vector3(90f, 0f, 0f), 10);
                break;
            case 3:
                // A slatted apple bin, heaped with apples.
                k.Box(new Vector3(0f, -s.Y * 0.45f, 0f), new Vector3(s.X, s.Y * 0.1f, s.Z), CrateDark);
                for (var i = 0; i < 3; i++)
                {
                    var y = -s.Y * 0.3f + i * s.Y * 0.3f;
                    k.Box(new Vector3(0f, y, s.Z * 0.48f), new Vector3(s.X, s.Y * 0.22f, 0.04f), CrateWood);
                    k.Box(new Vector3(0f, y, -s.Z * 0.48f), new Vector3(s.X, s.Y * 0.22f, 0.04f), CrateWood);
                    k.Box(new Vector3(s.X * 0.48f, y, 0f), new Vector3(0.04f, s.Y * 0.22f, s.Z), CrateWood);
                    k.Box(new Vector3(-s.X * 0.48f, y, 0f), new Vector3(0.04f, s.Y * 0.22f, s.Z), CrateWood);
                }
                foreach (var side in new[] { -1f, 1f })
                    k.Box(new Vector3(side * s.X * 0.5f, 0f, 0f), new Vector3(0.02f, s.Y, 0.08f), CrateDark);
                k.Box(new Vector3(0f, s.Y * 0.2f, 0f), new Vector3(s.X * 0.9f, s.Y * 0.5f, s.Z * 0.9f), Apple);
                break;
            default:
                // A medium square bale with two twine bands.
                k.Box(Vector3.Zero, s, Straw);
                foreach (var x in new[] { -s.X * 0.22f, s.X * 0.22f })
                    k.Box(new Vector3(x, 0f, 0f), new Vector3(0.03f, s.Y + 0.01f, s.Z + 0.01f), StrawTwine);
                break;
        }
        return k;
    }

    /// <summary>The wheat heap at full height: a flat mound filling the bed, rising to a rounded ridge.</summary>
    private static ModelKit HeapKit()
    {
        var k = new ModelKit();
        var midZ = (InsideFront + InsideRear) * 0.5f;
        var length = InsideFront - InsideRear - 0.04f;
        k.Box(new Vector3(0f, 0.25f, midZ), new Vector3(InsideHalfWidth * 2f - 0.04f, 0.5f, length), Wheat);
        k.Box(new Vector3(0f, 0.56f, midZ), new Vector3(InsideHalfWidth * 1.5f, 0.14f, length * 0.9f), Wheat);
        k.Box(new Vector3(0f, 0.66f, midZ), new Vector3(InsideHalfWidth * 0.8f, 0.1f, length * 0.75f), new Color(0.93f, 0.8f, 0.42f));
        return k;
    }
}
