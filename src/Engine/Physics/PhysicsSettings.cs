using System.Numerics;
using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>
/// Physics settings of one runtime (gravity, the layer matrix, ignored pairs, solver settings). Kept per
/// runtime so that each host starts from the defaults.
/// </summary>
internal sealed class PhysicsSettings
{
    private static readonly ConditionalWeakTable<Runtime, PhysicsSettings> Table = new();
    private static readonly PhysicsSettings Detached = new();

    public static PhysicsSettings Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt is null ? Detached : Table.GetValue(rt, static _ => new PhysicsSettings());
        }
    }

    public static PhysicsSettings For(Runtime rt) => Table.GetValue(rt, static _ => new PhysicsSettings());

    /// <summary>Metres per second squared.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Bit b of entry a is set when layer a collides with layer b (kept symmetric).</summary>
    public readonly int[] LayerCollisions = CreateMatrix();

    /// <summary>Pairs of collider ids (smaller id in the high half) that do not collide.</summary>
    public readonly HashSet<long> IgnoredPairs = new();

    public bool QueriesHitTriggers = true;
    public bool AutoSyncTransforms;
    public float WorldFloorY = -500f;

    public int SolverIterations = 6;
    public int RelaxIterations = 4;
    public int Substeps = 1;
    public bool MultiThreaded;

    /// <summary>Increases whenever filtering changes, so worlds drop contacts that are now ignored.</summary>
    public int FilterVersion;

    /// <summary>Increases when gravity or solver settings change.</summary>
    public int SolverVersion;

    private static int[] CreateMatrix()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool LayersCollide(int a, int b) => (LayerCollisions[a & 31] & (1 << (b & 31))) != 0;

    public static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
