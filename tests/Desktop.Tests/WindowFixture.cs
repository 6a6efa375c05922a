using Furrow.Engine;
using Furrow.Engine.Desktop;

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

    public WindowFixture()
    {
        if (!Display.Available)
            return;
        Host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, VSync = false, Title = "Furrow tests" });
        Host.Open();
        Host.BeforePresent += () =>
        {
            if (!_captureWanted)
                return;
            _capture = Picture.ReadScreen();
            _captureWanted = false;
        };
    }

    public DesktopHost? Host { get; }

    public DesktopHost Window => Host ?? throw new InvalidOperationException(Display.Reason);

    /// <summary>Destroys every object of the scene and resets the scene's lighting and fog.</summary>
    public void Reset()
    {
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

    public void Dispose()
    {
        Host?.Dispose();
    }
}
