using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow;

/// <summary>Runs a scene with no window on the simulated clock and prints what each camera would show.</summary>
internal static class HeadlessRun
{
    public static int Run(string scene, Options options)
    {
        using var host = new HeadlessHost(echoLog: true);
        host.ScreenSize = new Vector2(options.Width, options.Height);
        SceneManager.LoadScene(scene);
        var frames = options.Frames ?? 60;
        host.Step(frames);
        if (options.Screenshot is not null)
            Console.Error.WriteLine("Furrow: --screenshot needs a window; ignored with --headless");
        Console.WriteLine(Report(frames, options));
        return host.Runtime.QuitRequested ? host.Runtime.QuitExitCode : 0;
    }

    /// <summary>
    /// Lets the built-in driver play the level on the simulated clock as fast as the machine allows, printing
    /// one line per level event; 0 when the level completes, 1 when it fails or runs out of time.
    /// </summary>
    public static int RunAutoplay(string scene, Options options)
    {
        using var host = new HeadlessHost(echoLog: false);
        host.ScreenSize = new Vector2(options.Width, options.Height);
        var level = PlayerPrefs.GetInt("CurrentLevel");
        string? outcome = null;
        double completedAt = 0;
        void OnEvent(string text)
        {
            Console.WriteLine(text);
            if (outcome is null && (text == "complete" || text.StartsWith("failed", StringComparison.Ordinal)))
            {
                outcome = text;
                completedAt = Time.timeAsDouble;
            }
        }
        Furrow.Game.GameManager.LevelEvent += OnEvent;
        try
        {
            SceneManager.LoadScene(scene);
            // Frames of 1/50 s of real time; the bound covers the longest level plus the panels' waits.
            const float frame = 0.02f;
            var maxFrames = (int)((options.Frames is { } f ? f * frame : 900f) / frame);
            Furrow.Game.AutoPlayer? driver = null;
            double? countdownFrom = null;
            for (var i = 0; i < maxFrames && outcome is null; i++)
            {
                host.Step(frame);
                // The level's clock runs from the moment the description is accepted.
                if (countdownFrom is null && Furrow.Game.GameManager.instance is { ActivePlayer: not null, isLevelDescription: false })
                    countdownFrom = Time.timeAsDouble;
                // The driver comes with the scene, which is active after the first frames; no search after that.
                if (driver is null && i < 10)
                    driver = EngineObject.FindObjectOfType<Furrow.Game.AutoPlayer>();
                if (driver?.Unsupported is not null)
                    break;
            }
            foreach (var e in host.Errors)
                Console.Error.WriteLine("error: " + e);
            // What the store said (a failed write, a clamped value) reaches the caller even here.
            foreach (var w in host.Warnings.Where(w => w.StartsWith("Preferences:", StringComparison.Ordinal) || w.StartsWith("stored ", StringComparison.Ordinal)))
                Console.Error.WriteLine("warning: " + w);
            var gm = Furrow.Game.GameManager.instance;
            if (gm?.kipper is not null)
                Console.WriteLine($"pieces lost: {gm.matCounter} of {gm.leveldata.CountRequire} allowed");
            if (gm?.ActivePlayer?.game_Object.GetComponent<Furrow.Game.FuelSystem>() is { } tank)
                Console.WriteLine(FormattableString.Invariant($"fuel left: {tank.startFuel:0.0} of {tank.maxFuel:0} units"));
            if (outcome == "complete")
            {
                var used = completedAt - (countdownFrom ?? 0);
                var limit = gm?.leveldata.levelTime ?? 0;
                Console.WriteLine(FormattableString.Invariant($"level {level} complete in {used:0.0} s of {limit} s"));
                return 0;
            }
            var reason = outcome is not null ? outcome["failed: ".Length..]
                : driver?.Unsupported ?? (driver is null ? "no built-in driver in this scene" : "the level did not end in time");
            Console.WriteLine($"level {level} failed: {reason}");
            return 1;
        }
        finally
        {
            Furrow.Game.GameManager.LevelEvent -= OnEvent;
        }
    }

    private static string Report(int frames, Options options)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        var active = SceneManager.GetActiveScene();
        var renderers = EngineObject.FindObjectsOfType<Renderer>();
        w.WriteLine($"Furrow (headless): scene '{active.name}' after {frames} frames ({Time.realtimeSinceStartup:0.###} s), screen {options.Width}x{options.Height}");
        w.WriteLine($"  {active.rootCount} root objects, {renderers.Count} renderers, {Camera.allCamerasCount} cameras");
        w.WriteLine($"  fog {(RenderSettings.fog ? $"{RenderSettings.fogMode} {RenderSettings.fogStartDistance:0.#}..{RenderSettings.fogEndDistance:0.#} m" : "off")}, ambient {RenderSettings.ambientLight}");
        foreach (var camera in Camera.allCameras.OrderBy(c => c.depth))
        {
            var t = camera.transform;
            var visible = renderers.Where(r => r.enabled && r.gameObject.activeInHierarchy && r.IsVisibleFrom(camera)).ToList();
            var target = camera.targetTexture is { } rt ? $"texture {rt.width}x{rt.height}" : "window";
            w.WriteLine($"  camera '{camera.name}' at {Fmt(t.position)} looking {Fmt(t.forward)} into the {target}: {visible.Count} renderers in view");
            foreach (var r in visible.Take(12))
            {
                var v = camera.WorldToViewportPoint(r.bounds.center);
                w.WriteLine($"    {r.name,-24} viewport ({v.X:0.00}, {v.Y:0.00}) at {v.Z:0.0} m");
            }
            if (visible.Count > 12)
                w.WriteLine($"    ... and {visible.Count - 12} more");
        }
        return w.ToString().TrimEnd();
    }

    private static string Fmt(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
