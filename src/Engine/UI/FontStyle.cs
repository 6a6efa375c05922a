namespace Furrow.Engine;

/// <summary>Face of a text; rich-text tags can switch bold on for parts of it.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
