using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Registers the game's scenes and its loading screen with the engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        SceneManager.RegisterScene(MenuScene.Name, MenuScene.Build);
        SceneManager.RegisterScene(GameplayScene.Name, GameplayScene.Build);
        SceneLoader.View = LoadingScreen.ForLoader;
    }
}
