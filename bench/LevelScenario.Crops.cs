using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Furrow.Game.Content;

namespace Furrow.Bench;

public static partial class LevelScenario
{
    /// <summary>Rounds of the crops' ways with game time held (argument crop_rounds=N, default 20; in play always 20).</summary>
    private static int CropRounds = 20;

    /// <summary>Whether the crops are measured with game time held, just after the warm-up (argument crops=held), besides in play at the end.</summary>
    private static bool s_cropsHeld;

    /// <summary>The ways the crop sprites are drawn in turn by <see cref="MeasureCrops"/>.</summary>
    private enum CropWay
    {
        /// <summary>As the game draws them: quads cut to the rows that show, the canopy before the rows.</summary>
        Game,

        /// <summary>Not at all: what the crops cost.</summary>
        Off,

        /// <summary>Each quad over its whole picture, transparent rows included.</summary>
        WholePictures,

        /// <summary>The canopy after the rows instead of before them: whether the order saves pixels.</summary>
        CanopyLast,

        /// <summary>The crop pictures sampled nearest instead of bilinear: what the filtering costs.</summary>
        Nearest,

        /// <summary>Without the canopies: their share of the cost.</summary>
        NoCanopy,
    }

    /// <summary>
    /// What the crop sprites cost per frame, ms, and what cutting their quads to the rows that show and
    /// drawing the canopy first save: short blocks of each way in turn (the order rotated every round), in
    /// the same play, so the load of the machine hits all alike. Each figure is the median over the rounds
    /// of a block's median frame minus the round's game block (the median, not the mean: the crops cost
    /// every frame alike, while a load spike of another process would decide a mean). The sprites are looked up again at every
    /// switch, since the tiles swap their models as the driver cuts them.
    /// </summary>
    /// <param name="held">Whether game time stands still meanwhile (the camera on one view, so only the drawing differs).</param>
    private static (double Cost, double CostP95, double Trim, double TrimP95, double CanopyLast, double CanopyLastP95, double Game, double Nearest, double Canopy) MeasureCrops(DesktopHost host, int blockFrames,
        bool held = false)
    {
        var rounds = held ? CropRounds : 20;
        var timeScale = Time.timeScale;
        if (held)
            Time.timeScale = 0f;
        var ways = Enum.GetValues<CropWay>();
        var results = ways.ToDictionary(w => w, _ => new List<double>());
        var whole = new Dictionary<Sprite, Sprite>();
        var canopy = CropTemplates.StandingCropMaterials()[1];
        var canopyQueue = canopy.renderQueue;
        try
        {
            for (var r = 0; r < rounds; r++)
            {
                for (var i = 0; i < ways.Length; i++)
                {
                    var way = ways[(i + r) % ways.Length];
                    SetCropWay(way, whole, canopy, canopyQueue);
                    results[way].Add(MedianBlock(host, blockFrames));
                }
            }
        }
        finally
        {
            SetCropWay(CropWay.Game, whole, canopy, canopyQueue);
            Time.timeScale = timeScale;
        }
        var game = results[CropWay.Game];
        (double Median, double P95) Against(CropWay way, bool gameMinusWay)
        {
            var d = new List<double>();
            for (var r = 0; r < rounds; r++)
                d.Add(gameMinusWay ? game[r] - results[way][r] : results[way][r] - game[r]);
            return Sampler.Summarise(d);
        }
        var cost = Against(CropWay.Off, true);
        var trim = Against(CropWay.WholePictures, false);
        var last = Against(CropWay.CanopyLast, false);
        return (cost.Median, cost.P95, trim.Median, trim.P95, last.Median, last.P95, Sampler.Summarise(game).Median,
            Against(CropWay.Nearest, true).Median, Against(CropWay.NoCanopy, true).Median);
    }

    /// <summary>
    /// The same frame drawn in each way (FURROW_BENCH_SHOTS=DIR): game time stands still, so only the crops'
    /// drawing differs. Written as level{N}-{W}x{H}-crops-{way}.png; the game's and the whole pictures' must match.
    /// </summary>
    private static void ShootCropWays(DesktopHost host, string dir, string name)
    {
        var scale = Time.timeScale;
        Time.timeScale = 0f;
        var whole = new Dictionary<Sprite, Sprite>();
        var canopy = CropTemplates.StandingCropMaterials()[1];
        var canopyQueue = canopy.renderQueue;
        try
        {
            host.Step();
            foreach (var way in Enum.GetValues<CropWay>())
            {
                SetCropWay(way, whole, canopy, canopyQueue);
                void Shoot() => Shot(Path.Combine(dir, $"{name}-crops-{way.ToString().ToLowerInvariant()}.png"));
                host.BeforePresent += Shoot;
                host.Step();
                host.BeforePresent -= Shoot;
            }
        }
        finally
        {
            SetCropWay(CropWay.Game, whole, canopy, canopyQueue);
            Time.timeScale = scale;
        }
    }

    /// <summary>
    /// Screen pixels the crop quads in front of the main camera cover, each counted as often as it is
    /// covered (what the rasterizer shades before the cut-off discards): the row strips, the stubble as
    /// drawn and over its whole pictures, and the canopies. Quads reaching behind the camera are left out.
    /// </summary>
    private static (double Rows, double Stubble, double StubbleWhole, double Canopies) CropQuadPixels()
    {
        var camera = Camera.main;
        if (camera is null)
            return default;
        var materials = CropTemplates.StandingCropMaterials();
        var screen = new Rect(0, 0, camera.pixelWidth, camera.pixelHeight);
        double rows = 0, stubble = 0, stubbleWhole = 0, canopies = 0;
        foreach (var r in EngineObject.FindObjectsOfType<SpriteRenderer>())
        {
            if (r.sprite is not { } sp || !r.enabled || Array.IndexOf(materials, r.sharedMaterial) < 0)
                continue;
            var area = QuadPixels(camera, r, sp.rect.height, sp.pivot.Y, screen);
            if (r.sharedMaterial == materials[1])
                canopies += area;
            else if (sp.rect.height < sp.texture.height)
            {
                stubble += area;
                stubbleWhole += QuadPixels(camera, r, sp.texture.height, sp.pivot.Y + sp.rect.y, screen);
            }
            else
                rows += area;
        }
        return (rows, stubble, stubbleWhole, canopies);
    }

    /// <summary>The screen area of a sprite's quad <paramref name="rows"/> texels tall with its pivot <paramref name="pivotY"/> texels above its bottom, clipped to the screen.</summary>
    private static double QuadPixels(Camera camera, SpriteRenderer r, float rows, float pivotY, Rect screen)
    {
        var s = r.sprite!;
        var x0 = -s.pivot.X / s.pixelsPerUnit;
        var x1 = (s.rect.width - s.pivot.X) / s.pixelsPerUnit;
        var y0 = -pivotY / s.pixelsPerUnit;
        var y1 = (rows - pivotY) / s.pixelsPerUnit;
        var m = r.transform.localToWorldMatrix;
        Span<Vector2> poly = stackalloc Vector2[16];
        var n = 0;
        foreach (var c in new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) })
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(c, 0f), m));
            if (p.Z <= camera.nearClipPlane)
                return 0;
            poly[n++] = new Vector2(p.X, p.Y);
        }
        // Clipped to the screen's four edges in turn (Sutherland-Hodgman), then the shoelace area.
        Span<Vector2> next = stackalloc Vector2[16];
        for (var edge = 0; edge < 4; edge++)
        {
            var m2 = 0;
            for (var i = 0; i < n; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % n];
                float Side(Vector2 v) => edge switch { 0 => v.X - screen.xMin, 1 => screen.xMax - v.X, 2 => v.Y - screen.yMin, _ => screen.yMax - v.Y };
                var (sa, sb) = (Side(a), Side(b));
                if (sa >= 0)
                    next[m2++] = a;
                if ((sa >= 0) != (sb >= 0))
                    next[m2++] = a + (b - a) * (sa / (sa - sb));
            }
            next[..m2].CopyTo(poly);
            n = m2;
            if (n == 0)
                return 0;
        }
        double area = 0;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        return Math.Abs(area) / 2;
    }

    /// <summary>Median frame time of a block, ms, after a few frames to settle the switch.</summary>
    private static double MedianBlock(DesktopHost host, int frames)
    {
        for (var i = 0; i < 3; i++)
            host.Step();
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return Sampler.Summarise(times).Median;
    }

    private static void SetCropWay(CropWay way, Dictionary<Sprite, Sprite> whole, Material canopy, int canopyQueue)
    {
        var materials = CropTemplates.StandingCropMaterials();
        canopy.renderQueue = way == CropWay.CanopyLast ? materials[0].renderQueue + 1 : canopyQueue;
        foreach (var r in EngineObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true))
        {
            if (r.sprite is not { } sprite || Array.IndexOf(materials, r.sharedMaterial) < 0)
                continue;
            r.enabled = way != CropWay.Off && !(way == CropWay.NoCanopy && r.sharedMaterial == canopy);
            sprite.texture.filterMode = way == CropWay.Nearest ? FilterMode.Point : FilterMode.Bilinear;
            // Every renderer holds the game's sprite between blocks; the whole picture is put in for a block only.
            var gameSprite = whole.FirstOrDefault(p => p.Value == sprite).Key ?? sprite;
            if (way == CropWay.WholePictures)
            {
                if (!whole.TryGetValue(gameSprite, out var full))
                {
                    var t = gameSprite.texture;
                    var pivot = (gameSprite.pivot + gameSprite.rect.position) / new Vector2(t.width, t.height);
                    whole[gameSprite] = full = Sprite.Create(t, new Rect(0, 0, t.width, t.height), pivot, gameSprite.pixelsPerUnit);
                }
                r.sprite = full;
            }
            else
            {
                r.sprite = gameSprite;
            }
        }
    }
}
