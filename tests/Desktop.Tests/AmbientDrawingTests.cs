using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Desktop;
using Furrow.Game;
using Furrow.Game.Content;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The living farm in the window: the wind sways the trees on the GPU, and the snow look whitens the land.
/// With FURROW_SHOTS set to a folder, the views are also written there as PNGs (the herd, the train at the
/// halt, the yard in both looks).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AmbientDrawingTests
{
    private readonly WindowFixture _window;

    public AmbientDrawingTests(WindowFixture window)
    {
        _window = window;
        if (window.Host is not null)
            window.Reset();
    }

    private static GameObject BuildFarm()
    {
        var world = new GameObject("World");
        FarmWorld.Build(world.transform);
        return world;
    }

    private static Camera Look(Vector3 from, Vector3 at)
    {
        var go = new GameObject("camera");
        go.transform.position = from;
        go.transform.LookAt(at);
        var camera = go.AddComponent<Camera>();
        camera.tag = "MainCamera";
        return camera;
    }

    /// <summary>Draws frames for at least <paramref name="seconds"/> of the window's clock (at most 2000 frames), then returns the last.</summary>
    private Picture DrawFor(float seconds)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 2000 && clock.Elapsed.TotalSeconds < seconds; i++)
            _window.Window.Step();
        return _window.Draw();
    }

    private static int Differing(Picture a, Picture b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 24)
                    n++;
            }
        }
        return n;
    }

    /// <summary>The mean colour of a block of rows (0 = bottom), every fourth pixel.</summary>
    private static (float R, float G, float B) MeanOfRows(Picture p, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < p.Width; x += 4)
            {
                var c = p.At(x, y);
                r += c.r;
                g += c.g;
                b += c.b;
                n++;
            }
        }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private void Shot(string name)
    {
        if (Environment.GetEnvironmentVariable("FURROW_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            _window.Shoot(Path.Combine(dir, name + ".png"));
            _window.FinishShots();
        }
    }

    [DisplayFact]
    public void TheWindSwaysTheTreesAndWithoutItTheyStandStill()
    {
        var world = BuildFarm();
        // Close to a single tree by the driveway, its crown filling the middle of the picture.
        Look(new Vector3(2f, 4.5f, -24f), new Vector3(8.5f, 4.5f, -24f));
        _window.Draw(3);
        Shot("tree");

        var moving = Differing(_window.Draw(), DrawFor(0.8f));

        world.GetComponentInChildren<WindSway>()!.enabled = false;
        _window.Draw(2);
        var still = Differing(_window.Draw(), DrawFor(0.8f));

        Assert.True(moving > 200, $"only {moving} pixels changed in the wind");
        Assert.Equal(0, still);
    }

    [DisplayFact]
    public void TheSnowLookWhitensTheLandAndTheForestLookBringsTheGrassBack()
    {
        var world = BuildFarm();
        var env = world.GetComponentInChildren<vo_EnvirementManager>()!;
        Look(new Vector3(0f, 14f, -34f), new Vector3(0f, 0f, 30f));

        var forest = MeanOfRows(_window.Draw(3), 0, 120);
        Shot("forest-yard");
        env.EnvirementName = vo_EnvirementManager.vo_EName.Snow;
        var snow = MeanOfRows(DrawFor(0.5f), 0, 120);
        Shot("snow-yard");
        env.EnvirementName = vo_EnvirementManager.vo_EName.Forest;
        var back = MeanOfRows(_window.Draw(3), 0, 120);

        // Grass is green (more green than blue); snow is bright and nearly grey.
        Assert.True(forest.G > forest.B + 30, $"forest ground {forest}");
        Assert.True(snow.R > 170 && snow.G > 170 && snow.B > 170, $"snow ground {snow}");
        Assert.True(MathF.Abs(snow.G - snow.B) < 25, $"snow ground {snow}");
        Assert.Equal(forest.G, back.G, 2f);
    }

    [DisplayFact]
    public void TheHerdAndTheTrainStandInTheirPlaces()
    {
        var world = BuildFarm();
        var cam = Look(new Vector3(44f, 5f, -10f), new Vector3(70f, 0f, -34f));
        var herd = _window.Draw(3);
        Shot("cows");
        var animals = world.transform.Find("Animals")!.gameObject;
        animals.SetActive(false);
        var noHerd = _window.Draw(2);
        animals.SetActive(true);

        cam.transform.position = new Vector3(62f, 5f, -56f);
        cam.transform.LookAt(new Vector3(30f, 2f, -72f));
        var train = _window.Draw(3);
        Shot("train");
        var timetable = world.GetComponentInChildren<TrainTimetable>()!;
        timetable.Current!.gameObject.SetActive(false);
        var noTrain = _window.Draw(2);

        Assert.True(Differing(herd, noHerd) > 300, "the herd is not in the pasture");
        Assert.True(Differing(train, noTrain) > 3000, "no train stands at the halt");
    }
}
