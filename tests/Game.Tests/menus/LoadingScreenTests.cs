/*
 * Checks the loading screen in its two uses: over a running scene load, and as the panels that the
 * menu and the level hold ready. The first test starts a load, looks at the screen after one step
 * while the load is still under way, then waits for the end and looks again. The second only reads
 * the panels of a fresh fixture. Both reach the title, backdrop, bar and percentage through Part.
 */
using Furrow.Engine;
using Furrow.TestKit;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.menus;

/// <summary>
/// One loading screen: the scene loader shows the game's own (the title, a bar that fills with the real
/// progress, "Loading... N%") over everything while a scene loads, and the menu's and the level's loading
/// panels are the same screen standing at the start.
/// </summary>
public class LoadingScreenTests
{
    /// <summary>
    /// A missing child and a missing component end in the same exception, which names the path,
    /// instead of a null reference later in the test.
    /// </summary>
    private static T Part<T>(Transform screen, string path) where T : Component =>
        screen.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    [Fact]
    public void TheLoaderShowsTheGamesScreenOverEverythingWithTheRealProgressUntilTheSceneIsIn()
    {
        using var f = new MenuFixture();
        SceneLoader.Load(GameplayScene.Name);
        f.Host.Step();
        // Single also fails if a second canvas of that name exists.
        var canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == "LoadingScreen");
        Assert.True(canvas.gameObject.activeInHierarchy);
        Assert.Equal(30000, canvas.sortingOrder);
        var screen = canvas.transform;
        Assert.Equal("FURROW", Part<Text>(screen, "Title").text);
        Assert.Equal(new Color(0.16f, 0.22f, 0.12f), Part<Image>(screen, "Backdrop").color);
        Assert.True(Part<Image>(screen, "Backdrop").raycastTarget);
        var fill = Part<Image>(screen, "BarFrame/Fill");
        var percent = Part<Text>(screen, "Percent");
        // The cast cuts the fraction off, so a progress of 0.456 reads 45%.
        Assert.Equal($"Loading... {(int)(SceneLoader.Progress * 100f)}%", percent.text);
        Assert.Equal(SceneLoader.Progress, fill.fillAmount);

        f.Host.WaitUntil("the gameplay scene comes in", () => !SceneLoader.IsLoading, 20f, 0.05f);
        // The screen is hidden and keeps its last state, so the full bar and 100% can still be
        // read.
        Assert.False(canvas.gameObject.activeInHierarchy);
        Assert.Equal(1f, fill.fillAmount);
        Assert.Equal("Loading... 100%", percent.text);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    public void TheMenusAndTheLevelsLoadingPanelsAreThatScreenAtTheStart(string scene)
    {
        using IDisposable fixture = scene == "menu" ? new MenuFixture() : new GameplayFixture(1);
        var panel = fixture is MenuFixture m ? m.Menu.LoadingPanel!.transform : ((GameplayFixture)fixture).Gm.loadingPanel.transform;
        Assert.Equal("FURROW", Part<Text>(panel, "Title").text);
        Assert.Equal(new Color(0.16f, 0.22f, 0.12f), Part<Image>(panel, "Backdrop").color);
        Assert.Equal(0f, Part<Image>(panel, "BarFrame/Fill").fillAmount);
        // Before any load the text is this fixed line and not a percentage of 0.
        Assert.Equal("Please wait...", Part<Text>(panel, "Percent").text);
    }
}
