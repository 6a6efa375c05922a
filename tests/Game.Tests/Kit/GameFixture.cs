using Furrow.Engine;

namespace Furrow.Game.Tests;

/// <summary>A headless engine with a fresh in-memory preference store, for one test.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture()
    {
        Host = new HeadlessHost();
        Prefs = new MemoryPreferenceStore();
        PlayerPrefs.Store = Prefs;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Prefs { get; }

    public void Dispose() => Host.Dispose();
}
