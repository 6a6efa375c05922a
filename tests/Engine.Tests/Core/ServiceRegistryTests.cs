using Furrow.Engine.Backend;

namespace Furrow.Engine.Tests.Core;

/// <summary>Each host's game owns its services: two games at once on two threads never meet, and a closed game closes them.</summary>
public class ServiceRegistryTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>Runs each piece of work on a thread of its own and returns the results in order.</summary>
    private static T[] OnThreads<T>(params Func<T>[] work)
    {
        var results = new T[work.Length];
        var errors = new Exception?[work.Length];
        var threads = work.Select((w, i) => new Thread(() =>
        {
            try
            {
                results[i] = w();
            }
            catch (Exception e)
            {
                errors[i] = e;
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            Assert.True(t.Join(Bound), "a thread did not finish");
        foreach (var e in errors)
        {
            if (e is not null)
                throw new Xunit.Sdk.XunitException("a thread failed: " + e);
        }
        return results;
    }

    /// <summary>Counts what the engine asked a sound device to play.</summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public int Plays;

        public void Play(AudioSource source, float fromSeconds) => Plays++;

        public void Stop(AudioSource source)
        {
        }

        public void Pause(AudioSource source)
        {
        }

        public void Resume(AudioSource source)
        {
        }

        public void PlayOneShot(AudioClip clip, float gain, float pitch, float pan) => Plays++;

        public void Update(AudioSource source, float gain, float pitch, float pan)
        {
        }
    }

    /// <summary>Logs its name, plays its clip and counts in the preferences every frame.</summary>
    private sealed class Chatter : Behaviour
    {
        public string Name = "";

        protected override void Update()
        {
            Debug.Log(Name);
            PlayerPrefs.SetInt("Frames", PlayerPrefs.GetInt("Frames") + 1);
            GetComponent<AudioSource>()!.PlayOneShot(GetComponent<AudioSource>()!.clip!);
        }
    }

    private sealed record Seen(IReadOnlyList<LogEntry> Log, int StoredFrames, int Plays, bool OwnBackend, bool OwnStore);

    /// <summary>
    /// Runs one game on this thread, a frame at a time in step with the other game's thread (the barrier),
    /// and reports what it saw of its own services.
    /// </summary>
    private static Seen RunGame(string name, int frames, Barrier together)
    {
        using var host = new HeadlessHost();
        var store = new MemoryPreferenceStore();
        var backend = new CountingBackend();
        PlayerPrefs.Store = store;
        AudioSystem.Backend = backend;
        // Both games have their services before either steps.
        Assert.True(together.SignalAndWait(Bound), "the other game did not start");
        var go = new GameObject(name);
        go.AddComponent<AudioSource>().clip = AudioClip.Create("tone", 800, 1, 8000);
        go.AddComponent<Chatter>().Name = name;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            Assert.True(together.SignalAndWait(Bound), "the other game stopped stepping");
        }
        return new Seen(host.Log, store.GetInt("Frames"), backend.Plays,
            ReferenceEquals(AudioSystem.Backend, backend), ReferenceEquals(PlayerPrefs.Store, store));
    }

    [Fact]
    public void TwoGamesSteppedAtOnceOnTwoThreadsKeepTheirOwnPreferencesSoundDeviceAndLog()
    {
        using var together = new Barrier(2);
        // Different frame counts: each game's own count shows in its own store and device.
        var seen = OnThreads(() => RunGame("A", 30, together), () =>
        {
            var b = RunGame("B", 20, together);
            // A steps ten frames more; B's thread keeps the barrier company with no game of its own.
            for (var i = 0; i < 10; i++)
                Assert.True(together.SignalAndWait(Bound), "game A stopped stepping");
            return b;
        });

        foreach (var (game, name, frames) in new[] { (seen[0], "A", 30), (seen[1], "B", 20) })
        {
            Assert.True(game.OwnStore, $"{name} lost its preference store");
            Assert.True(game.OwnBackend, $"{name} lost its sound device");
            Assert.Equal(frames, game.StoredFrames);
            Assert.Equal(frames, game.Plays);
            Assert.Equal(frames, game.Log.Count);
            Assert.All(game.Log, e => Assert.Equal(name, e.Message));
        }
    }

    /// <summary>A preference store that says when it was closed.</summary>
    private sealed class ClosingStore : IPreferenceStore, IDisposable
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Closed;

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Save() => _inner.Save();

        public void Dispose() => Closed++;
    }

    [Fact]
    public void AClosedHostClosesItsPreferenceStoreAndTheNextGameStartsWithNoneOfItsServices()
    {
        var store = new ClosingStore();
        var logged = new List<LogEntry>();
        var host = new HeadlessHost();
        PlayerPrefs.Store = store;
        AudioSystem.Backend = new CountingBackend();
        Debug.MessageLogged += logged.Add;
        PlayerPrefs.SetInt("Cash", 5);
        host.Dispose();
        Assert.Equal(1, store.Closed);

        using var next = new HeadlessHost();
        Assert.NotSame(store, PlayerPrefs.Store);
        Assert.False(PlayerPrefs.HasKey("Cash"));
        Assert.Null(AudioSystem.Backend);
        Debug.Log("the next game");
        Assert.Empty(logged);
        Assert.Equal(1, store.Closed);
    }

    [Fact]
    public void AClosedHostReleasesItsDataFolderSoTheNextGameOnItSaves()
    {
        var folder = Directory.CreateTempSubdirectory("furrow-registry-").FullName;
        try
        {
            var host = new HeadlessHost();
            var path = Path.Combine(folder, DataPaths.PreferencesFileName);
            PlayerPrefs.Store = new SqlitePreferenceStore(path, singleWriter: true);
            PlayerPrefs.SetInt("Cash", 7);
            host.Dispose();

            using var again = new SqlitePreferenceStore(path, singleWriter: true);
            Assert.False(again.OtherWriter, "the closed game still holds the data folder");
            Assert.Equal(7, again.GetInt("Cash"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ServicesSetBeforeTheHostBelongToTheGameItThenStarts()
    {
        // The executable opens the store before the window: the window's game takes it over.
        var store = new MemoryPreferenceStore();
        var ads = new AdvertisingService();
        var taken = OnThreads(() =>
        {
            PlayerPrefs.Store = store;
            AdvertisingService.Current = ads;
            using var host = new HeadlessHost();
            PlayerPrefs.SetInt("CurrentLevel", 3);
            return (ReferenceEquals(host.Runtime.Services.Preferences, store), ReferenceEquals(host.Runtime.Services.Advertising, ads));
        });
        Assert.Equal((true, true), taken[0]);
        Assert.Equal(3, store.GetInt("CurrentLevel"));
        // Nothing of it reached this test's own flow.
        Assert.NotSame(store, PlayerPrefs.Store);
        Assert.NotSame(ads, AdvertisingService.Current);
    }
}
