namespace Furrow.Engine;

/// <summary>What a text does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines at spaces (or inside a word longer than the line).</summary>
    Wrap,

    /// <summary>Keep lines whole and let them run past the rectangle's sides.</summary>
    Overflow,
}
