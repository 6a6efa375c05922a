using System.Numerics;

namespace Furrow.Engine.Backend;

/// <summary>One corner of a UI triangle: screen pixels (bottom-left origin), texture coordinates (v = 0 at the bottom), colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;
}
