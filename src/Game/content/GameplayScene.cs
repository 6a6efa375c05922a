using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The "Gameplay" scene: the farm, the level's machine, the HUD and the game manager.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    public static IEnumerable<float> Build(Scene scene)
    {
        var services = new GameObject("Services");
        services.AddComponent<InitializePlaymakerAds>();
        services.AddComponent<vo_InitializeAds>();
        GameAudio.AddAudioController();
        yield return 0.1f;

        var world = new GameObject("World");
        PlaceholderWorld.Build(world.transform);
        yield return 0.5f;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClipPlane = 900f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.transform.position = new Vector3(10f, 22f, -40f);
        cameraObject.transform.LookAt(new Vector3(10f, 0f, 10f));
        var vehicleCamera = cameraObject.AddComponent<vo_VehicleCamera>();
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
            g.levelProperties = LevelBuilder.Build(managerObject.transform, LevelTable.Levels);
        });
        Pond.Build(world.transform, new Vector3(40f, 0f, 4f), new Vector2(18f, 12f), gm);
        GameplayHud.Build(gm);
        yield return 1f;
    }
}
