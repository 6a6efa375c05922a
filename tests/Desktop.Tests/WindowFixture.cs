using Furrow.Engine;
using Furrow.Engine.Desktop;
using Furrow.Game;
using Furrow.Game.Content;

namespace Furrow.Desktop.Tests;

/// <summary>
/// One window for the in-process drawing tests (raylib allows one per process). Each test empties the
/// scene, builds what it needs, draws frames and reads the picture back before it is presented.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 480;

    private Picture? _capture;
    private bool _captureWanted;
    private string? _shotPath;

    public WindowFixture()
    {
        if (!Display.Available)
            return;
        Host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, VSync = false, Title = "Furrow tests" });
        Host.Open();
        Host.BeforePresent += () =>
        {
            if (_shotPath is not null)
            {
                WritePng(_shotPath);
                _shotPath = null;
            }
            if (!_captureWanted)
                return;
            _capture = Picture.ReadScreen();
            _captureWanted = false;
        };
    }

    public DesktopHost? Host { get; }

    public DesktopHost Window => Host ?? throw new InvalidOperationException(Display.Reason);

    /// <summary>
    /// A fresh game for a test that plays the real scenes in the window: an empty preference store in memory,
    /// a new advert service and the game's scenes registered. Disposing gives back the store and the advert
    /// service of before (dispose it after the test's own clean-up, which still plays on the fresh store).
    /// </summary>
    public IDisposable FreshGame()
    {
        var store = PlayerPrefs.Store;
        var ads = AdvertisingService.Current;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        AdvertisingService.Current = new AdvertisingService();
        GameContent.Register();
        return new GivenBack(store, ads);
    }

    private sealed class GivenBack(IPreferenceStore store, AdvertisingService ads) : IDisposable
    {
        public void Dispose()
        {
            PlayerPrefs.Store = store;
            AdvertisingService.Current = ads;
        }
    }

    /// <summary>Destroys every object of the scene and resets the scene's lighting and fog.</summary>
    public void Reset()
    {
        // The window was opened on the fixture's flow; each test reaches it from its own.
        Window.Runtime.MakeCurrent();
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
            EngineObject.DestroyImmediate(go);
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Engine.Color(0.4f, 0.4f, 0.4f);
        Window.Step();
    }

    /// <summary>Draws <paramref name="frames"/> frames and returns the last one's picture.</summary>
    public Picture Draw(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _captureWanted = i == frames - 1;
            Window.Step();
        }
        return _capture ?? throw new InvalidOperationException("no frame was read back");
    }

    /// <summary>Draws a frame and writes it to <paramref name="path"/> as a PNG.</summary>
    public void Shoot(string path)
    {
        _shotPath = Path.GetFullPath(path);
        Window.Step();
    }

    private readonly List<Task> _writing = new();

    /// <summary>Waits until every screenshot is on disk (they are encoded off the drawing thread).</summary>
    public void FinishShots()
    {
        Task.WaitAll(_writing.ToArray());
        _writing.Clear();
    }

    /// <summary>Copies the back buffer now and encodes the PNG on a worker: a 4K encode takes about half a second.</summary>
    private unsafe void WritePng(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        byte[] pixels;
        int width = image.Width, height = image.Height;
        try
        {
            // Rows from the top, four bytes a pixel, as a PNG wants them.
            pixels = new Span<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        _writing.Add(Task.Run(() =>
        {
            using var file = File.Create(path);
            new StbImageWriteSharp.ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        }));
    }

    public void Dispose()
    {
        Host?.Dispose();
    }
}
