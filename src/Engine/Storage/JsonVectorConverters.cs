/*
 * Supplies the member names and component access that JsonFloatFields needs for the
 * System.Numerics vectors and the quaternion. Each class pairs its name list with the type's own
 * indexer, so both must keep the same order.
 */
using System.Numerics;

namespace Furrow.Engine;

internal sealed class JsonVector2Converter : JsonFloatFields<Vector2>
{
    private static readonly string[] Members = ["x", "y"];

    protected override string[] Names => Members;

    protected override float Get(in Vector2 value, int index) => value[index];

    /// <summary>
    /// The value arrives by ref, so the write reaches the struct that Read returns, not a copy.
    /// </summary>
    protected override void Set(ref Vector2 value, int index, float component) => value[index] = component;
}

internal sealed class JsonVector3Converter : JsonFloatFields<Vector3>
{
    private static readonly string[] Members = ["x", "y", "z"];

    protected override string[] Names => Members;

    protected override float Get(in Vector3 value, int index) => value[index];

    protected override void Set(ref Vector3 value, int index, float component) => value[index] = component;
}

internal sealed class JsonVector4Converter : JsonFloatFields<Vector4>
{
    private static readonly string[] Members = ["x", "y", "z", "w"];

    protected override string[] Names => Members;

    protected override float Get(in Vector4 value, int index) => value[index];

    protected override void Set(ref Vector4 value, int index, float component) => value[index] = component;
}

/// <summary>
/// Missing members stay 0 here too, so {} reads as the all-zero quaternion, not the identity, whose
/// w is 1.
/// </summary>
internal sealed class JsonQuaternionConverter : JsonFloatFields<Quaternion>
{
    private static readonly string[] Members = ["x", "y", "z", "w"];

    protected override string[] Names => Members;

    protected override float Get(in Quaternion value, int index) => value[index];

    protected override void Set(ref Quaternion value, int index, float component) => value[index] = component;
}
