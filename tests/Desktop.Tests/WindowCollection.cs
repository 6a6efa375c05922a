namespace Furrow.Desktop.Tests;

/// <summary>
/// The tests that open a window, one at a time: those that draw in this process share
/// <see cref="WindowFixture"/> (raylib allows one window per process), and those that start the game in a
/// window of its own join them, because a window appearing on the display takes the keyboard focus that
/// the focus and xdotool tests rely on. Everything else in this assembly runs in parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
