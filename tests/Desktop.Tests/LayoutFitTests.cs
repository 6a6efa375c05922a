using System.Globalization;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The game's screens in the real window, resized in place from 800x600 to 3840x2160: every control a player
/// can press, and every image and text shown, lies wholly inside the window, judged from the UI's own screen
/// rectangles. A screenshot of each screen at each size is kept for people to look at (the folder is printed).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayoutFitTests
{
    /// <summary>From a small 4:3 window to 4K, and a tall window such as a desktop split in two.</summary>
    private static readonly (int Width, int Height)[] Sizes = { (800, 600), (1280, 720), (1920, 1080), (500, 700), (3840, 2160) };

    /// <summary>Where the screenshots go: $FURROW_SHOTS, or a folder in the temporary directory.</summary>
    public static readonly string ShotFolder = Environment.GetEnvironmentVariable("FURROW_SHOTS") is { Length: > 0 } folder
        ? folder
        : Path.Combine(Path.GetTempPath(), "furrow-layout-shots");

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public LayoutFitTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    [DisplayFact]
    public void EveryButtonOfTheMenuSettingsStoreAndLevelHudIsInsideTheWindowAtEverySize()
    {
        var host = _window.Window;
        _window.Reset();
        Directory.CreateDirectory(ShotFolder);
        using var game = _window.FreshGame();
        var problems = new List<string>();
        try
        {
            var biggest = Sizes[^1];
            var monitor = Screen.currentResolution;
            Assert.True(monitor.width >= biggest.Width && monitor.height >= biggest.Height,
                $"the screen is {monitor.width}x{monitor.height}: the window tests need {biggest.Width}x{biggest.Height} (xvfb-run -s \"-screen 0 3840x2160x24\")");

            // A first start: the privacy notice over the main menu.
            SceneManager.LoadScene(MenuScene.Name);
            Frames(3);
            var menu = MenuManager.instance ?? throw new InvalidOperationException("no menu manager");
            foreach (var size in Sizes)
            {
                Resize(size);
                Check("privacy", size, problems);
            }
            GameObject.Find("Menu Canvas")!.GetComponentInChildren<PrivacyPolicy>(true)!.OnClickAccept();

            var screens = new (string Name, Action Show)[]
            {
                ("menu", menu.ShowMenu),
                ("settings", menu.OnClickSetting),
                ("controls", () => EngineObject.FindObjectOfType<KeyBindingPanel>(true)!.Open()),
                ("store", menu.OnclickStore),
            };
            foreach (var size in Sizes)
            {
                Resize(size);
                foreach (var (name, show) in screens)
                {
                    show();
                    Frames(2);
                    Check(name, size, problems);
                }
            }

            // Level 1: its description, then the HUD after OK.
            PlayerPrefs.SetInt(PrefKeys.CurrentLevel, 1);
            SceneManager.LoadScene(GameplayScene.Name);
            WaitFor("the level description", () => GameManager.instance?.levelDescriptionPanel?.activeInHierarchy == true);
            var gm = GameManager.instance!;
            foreach (var size in Sizes)
            {
                Resize(size);
                Check("description", size, problems);
            }
            gm.OnClickOK();
            Frames(2);
            foreach (var size in Sizes)
            {
                Resize(size);
                Check("hud", size, problems);
            }
        }
        finally
        {
            _window.FinishShots();
            _output.WriteLine($"screenshots in {ShotFolder}");
            Time.timeScale = 1f;
            Screen.SetResolution(WindowFixture.Width, WindowFixture.Height, false);
            for (var i = 0; i < 60 && (Screen.width, Screen.height) != (WindowFixture.Width, WindowFixture.Height); i++)
                host.Step();
            _window.Reset();
        }
        Assert.True(problems.Count == 0, $"{problems.Count} UI elements not wholly inside the window:\n" + string.Join("\n", problems));
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _window.Window.Step();
    }

    private void Resize((int Width, int Height) size)
    {
        Screen.SetResolution(size.Width, size.Height, false);
        WaitFor($"a {size.Width}x{size.Height} window", () => (Screen.width, Screen.height) == size);
        Frames(1);
    }

    /// <summary>Steps the window until <paramref name="condition"/> holds, for at most 600 frames.</summary>
    private void WaitFor(string what, Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
            _window.Window.Step();
        Assert.True(condition(), $"no {what} after 600 frames (window {Screen.width}x{Screen.height})");
    }

    /// <summary>Records every element of the screen on show that is not wholly inside the window, and takes a screenshot.</summary>
    private void Check(string screen, (int Width, int Height) size, List<string> problems)
    {
        _window.Shoot(Path.Combine(ShotFolder, string.Create(CultureInfo.InvariantCulture, $"{screen}-{size.Width}x{size.Height}.png")));
        var window = new Rect(0f, 0f, size.Width, size.Height);
        var seen = 0;
        foreach (var control in Shown())
        {
            var rect = control.GetComponent<RectTransform>()!;
            var shown = Visible(rect);
            if (shown is null)
                continue;
            seen++;
            var r = shown.Value;
            const float slack = 0.5f; // pixels of rounding
            if (r.xMin < window.xMin - slack || r.yMin < window.yMin - slack || r.xMax > window.xMax + slack || r.yMax > window.yMax + slack)
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{screen} at {size.Width}x{size.Height}: {PathOf(control.transform)} spans x {r.xMin:0}..{r.xMax:0}, y {r.yMin:0}..{r.yMax:0}"));
        }
        Assert.True(seen > 0, $"{screen} at {size.Width}x{size.Height}: nothing shown");
        _output.WriteLine($"{screen} at {size.Width}x{size.Height}: {seen} elements");
    }

    /// <summary>
    /// What the screen shows now: active, enabled selectables, press or drag handlers, and every visible image
    /// and text (titles and frames included).
    /// </summary>
    private static IEnumerable<Component> Shown()
    {
        var found = new HashSet<Component>();
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            if (!canvas.isRootCanvas || !canvas.gameObject.activeInHierarchy || !canvas.enabled)
                continue;
            foreach (var b in canvas.GetComponentsInChildren<UIBehaviour>())
            {
                if (!b.enabled || !b.gameObject.activeInHierarchy)
                    continue;
                // Locked buttons count too: a player sees them and may try them. So does what they read.
                var pressable = b is Selectable or IPointerClickHandler or IPointerDownHandler or IDragHandler
                    || (b is Graphic g && g.color.a > 0f);
                if (pressable && b.GetComponent<RectTransform>() is not null && Shows(b))
                    found.Add(b);
            }
        }
        return found;
    }

    /// <summary>Whether a pointer could reach the control: no group above it is invisible or blocks it.</summary>
    private static bool Shows(Component c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var group = t.GetComponent<CanvasGroup>();
            if (group is not null && group.enabled && (group.alpha <= 0f || !group.blocksRaycasts))
                return false;
        }
        return true;
    }

    /// <summary>The part of the rectangle not clipped away by masks above it; null when nothing of it shows.</summary>
    private static Rect? Visible(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        for (var t = rect.transform.parent; t is not null; t = t.parent)
        {
            var mask = t.GetComponent<RectMask>();
            if (mask is null || !mask.enabled)
                continue;
            var m = mask.rectTransform.GetScreenRect();
            var xMin = MathF.Max(r.xMin, m.xMin);
            var yMin = MathF.Max(r.yMin, m.yMin);
            var xMax = MathF.Min(r.xMax, m.xMax);
            var yMax = MathF.Min(r.yMax, m.yMax);
            if (xMax <= xMin || yMax <= yMin)
                return null;
            r = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
        return r.width > 0f && r.height > 0f ? r : null;
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null; p = p.parent)
            parts.Add(p.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
