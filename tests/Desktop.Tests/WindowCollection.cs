namespace Furrow.Desktop.Tests;

/// <summary>The tests that draw in this process share <see cref="WindowFixture"/>.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
