namespace Furrow.Engine;

/// <summary>Where a text block sits inside its rectangle: a row (upper, middle, lower) and a column.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
