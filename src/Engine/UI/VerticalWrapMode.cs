namespace Furrow.Engine;

/// <summary>What a text does with lines that do not fit under each other in its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drop the lines that would stick out below (or above) the rectangle.</summary>
    Truncate,

    /// <summary>Show every line, even outside the rectangle.</summary>
    Overflow,
}
