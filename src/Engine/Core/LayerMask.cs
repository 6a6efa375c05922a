/*
 * Packs a set of layers into one 32-bit integer, bit n standing for layer n, and keeps a static
 * name table that turns names into bits. GetMask looks each name up through NameToLayer and ORs
 * the bits together. The table is shared by the whole process, so a name set by one host is seen
 * by others.
 */
namespace Furrow.Engine;

/// <summary>A set of the 32 object layers, and the layer names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const int UILayer = 5;

    private static readonly string[] Names = CreateNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    /// <summary>Every layer except "Ignore Raycast": what casts use unless told otherwise.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << IgnoreRaycastLayer));

    public static LayerMask Everything => new(~0);

    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.value;

    /// <summary>
    /// The integer is taken as bits, not as a layer index: 5 means layers 0 and 2, not UI.
    /// </summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>
    /// The range check matters because C# shifts use only the low five bits of the count, so layer
    /// 32 would test layer 0. Comparing with != 0 keeps layer 31 working, whose bit is negative.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    private static string[] CreateNames()
    {
        var names = new string[32];
        for (var i = 0; i < names.Length; i++)
            names[i] = "";
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Names a user layer (8..31); content sets these once at start.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 8 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), "layers 0..7 are built in");
        lock (Names)
            Names[layer] = name ?? "";
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        // Unnamed layers hold "", so an empty name would otherwise match layer 3.
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
                return i;
        }
        return -1;
    }

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            // Unknown names add nothing; "Water" and "UI" give 16 | 32 = 48.
            var layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
