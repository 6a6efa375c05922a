namespace Furrow.Engine;

/// <summary>Kinds of light; the renderer draws one directional light.</summary>
public enum LightType
{
    Directional,
}
