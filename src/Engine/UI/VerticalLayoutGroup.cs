namespace Furrow.Engine;

/// <summary>Places the children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}
