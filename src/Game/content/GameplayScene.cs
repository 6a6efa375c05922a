using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The "Gameplay" scene: the farm, the level's machine, the HUD and the game manager.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public bool AutoPlay;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>When set, every gameplay scene gets the built-in driver that plays the level by itself.</summary>
    public static bool AutoPlay
    {
        get => Statics.AutoPlay;
        set => Statics.AutoPlay = value;
    }

    public static IEnumerable<float> Build(Scene scene)
    {
        var services = new GameObject("Services");
        services.AddComponent<InitializePlaymakerAds>();
        services.AddComponent<vo_InitializeAds>();
        GameAudio.AddAudioController();
        yield return 0.1f;

        var world = new GameObject("World");
        FarmWorld.Build(world.transform);
        GuideArrows.Marker(world.transform);
        TyreMarks.AddRenderer(world.transform);
        yield return 0.5f;

        // The rig follows the machine; its pivot child carries the lens and tilts per view.
        var rig = new GameObject("Camera Rig");
        rig.transform.position = new Vector3(0f, 22f, -40f);
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(rig.transform, false);
        var lens = new GameObject("Main Camera") { tag = "MainCamera" };
        lens.transform.SetParent(pivot.transform, false);
        var camera = lens.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 900f;
        lens.AddComponent<AudioListener>();
        var vehicleCamera = rig.AddComponent<vo_VehicleCamera>(c => c.pivot = pivot);
        yield return 0.6f;

        var managerObject = new GameObject("GameManager");
        yield return 0.7f;
        var fields = FieldBuilder.BuildAll(world.transform, FieldLayouts.All);
        yield return 0.8f;

        var gm = managerObject.AddComponent<GameManager>(g =>
        {
            g.ZeroTime = 0f;
            g.vehicleCamera = vehicleCamera;
            g.vehciles = MachineTemplates.All();
            g.FinishPoint = FinishPointTemplate.Create();
            g.fieldManager = fields;
            g.StoreElementCounts = StoreCatalog.Categories.Select(c => c.Variants.Length).ToArray();
            g.levelProperties = LevelBuilder.Build(managerObject.transform, LevelTable.Levels);
        });
        Pond.Build(world.transform, new Vector3(40f, 0f, 4f), new Vector2(18f, 12f), gm);
        FarmStations.Build(world.transform);
        FuelStation.Build(world.transform);
        AutopilotParts.BuildPathManager(world.transform);
        Markets.Build(world.transform);
        GameplayHud.Build(gm);
        TutorialTexts.Attach(managerObject);
        if (AutoPlay)
            new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        yield return 1f;
    }
}
