using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>The "Menu" scene (a first version: title, play and quit).</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        GameAudio.AddAudioController();
        var services = new GameObject("Services");
        services.AddComponent<InitializePlaymakerAds>();
        services.AddComponent<vo_InitializeAds>();

        var world = new GameObject("World");
        PlaceholderWorld.Build(world.transform);
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().fieldOfView = 50f;
        cameraObject.transform.position = new Vector3(-20f, 14f, -50f);
        cameraObject.transform.LookAt(new Vector3(-50f, 4f, 8f));

        var canvas = UI.CreateCanvas("Menu Canvas");
        var menu = canvas.gameObject.AddComponent<MenuStub>();
        var frame = UiKit.Frame(canvas.transform, "Frame", new Vector2(760f, 640f));
        UiKit.Label(frame.transform, "Title", "FURROW", 110, UiKit.Title, new Vector2(0f, 200f), new Vector2(700f, 140f), style: FontStyle.Bold);
        UiKit.Label(frame.transform, "Subtitle", "a farming game", 34, UiKit.Body, new Vector2(0f, 110f), new Vector2(700f, 50f));
        UiKit.Button(frame.transform, "PlayButton", "PLAY", UiKit.Primary, new Vector2(0f, -20f), new Vector2(420f, 100f), menu, nameof(MenuStub.Play), 44);
        UiKit.Button(frame.transform, "QuitButton", "QUIT", UiKit.Neutral, new Vector2(0f, -160f), new Vector2(420f, 100f), menu, nameof(MenuStub.Quit), 44);
    }
}

/// <summary>The first menu's buttons.</summary>
public class MenuStub : Behaviour
{
    public void Play()
    {
        AudioController.instance?.PlayOnButtonClick();
        if (!PlayerPrefs.HasKey(PrefKeys.CurrentLevel))
            PlayerPrefs.SetInt(PrefKeys.CurrentLevel, 1);
        SceneLoader.Load(GameplayScene.Name);
    }

    public void Quit() => Application.Quit();
}
