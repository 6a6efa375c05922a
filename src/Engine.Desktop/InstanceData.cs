using System.Numerics;
using System.Runtime.InteropServices;

namespace Furrow.Engine.Desktop;

/// <summary>
/// What the GPU gets per drawn instance (96 bytes): the model matrix in System.Numerics layout (read
/// by GLSL as the column-vector matrix), a colour and a texture-coordinate scale (xy) and offset (zw).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Uv;

    public const int Size = 96;
}
