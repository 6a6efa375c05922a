namespace Furrow.Engine.Backend;

/// <summary>What a <see cref="UiCommand"/> draws.</summary>
public enum UiCommandKind
{
    Triangles,
    Text,
}
