/*
 * Checks that a preference store reporting a save failure makes the gameplay scene and the menu
 * show its reason, and that gameplay stays quiet otherwise. The test store forwards reads and
 * writes to the store it wraps and adds the reason. A callback given to the fixture puts it into
 * the shared PlayerPrefs.Store; the tests then step frames and read the notice panel.
 */
using Furrow.Engine;
using Furrow.Game.Tests.menus;

namespace Furrow.Game.Tests.common;

/// <summary>A preference store that keeps everything in memory and reports that it cannot store it.</summary>
internal sealed class UnwritableStore : IPreferenceStore
{
    private readonly IPreferenceStore _memory;

    public UnwritableStore(IPreferenceStore memory, string reason)
    {
        _memory = memory;
        SaveFailure = reason;
    }

    public string? SaveFailure { get; }

    public int GetInt(string key, int defaultValue = 0) => _memory.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _memory.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _memory.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _memory.SetInt(key, value);

    public void SetFloat(string key, float value) => _memory.SetFloat(key, value);

    public void SetString(string key, string value) => _memory.SetString(key, value);

    public bool HasKey(string key) => _memory.HasKey(key);

    public void DeleteKey(string key) => _memory.DeleteKey(key);

    public void DeleteAll() => _memory.DeleteAll();

    /// <summary>
    /// Does nothing and doesn't throw, so the failure can be seen only through SaveFailure.
    /// </summary>
    public void Save()
    {
    }
}

public class SaveFailureNoticeTests
{
    private const string Reason = "cannot create '/data/prefs.db' (disk full)";

    /// <summary>
    /// Depends on the panel's hierarchy: the text must sit on the second child of the panel's first
    /// child.
    /// </summary>
    private static Text Label(GameObject panel) => panel.transform.GetChild(0).GetChild(1).GetComponent<Text>()!;

    [Fact]
    public void TheGameplaySceneSaysOnceThatProgressCannotBeSavedAndPlaysOnInMemory()
    {
        using var f = new GameplayFixture(3, p => PlayerPrefs.Store = new UnwritableStore(p, Reason));
        var gm = f.Gm;
        f.Host.Step();
        Assert.True(gm.Notificationpanel.activeSelf);
        Assert.Equal("Progress cannot be saved: " + Reason, Label(gm.Notificationpanel).text);

        // Hidden by hand, so a second notice during the next nine seconds would show it again and
        // fail the check below.
        gm.Notificationpanel.SetActive(false);
        gm.OnClickOK();
        gm.showlevelComplete();
        f.Run(9f);
        Assert.False(gm.Notificationpanel.activeSelf);
        Assert.True(gm.levelCompletePanel.activeSelf);
        // Read back through the failing store, which shows that the reward still reached memory.
        Assert.Equal(1300, PlayerPrefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void TheMenuSaysItInItsOwnNoticePanel()
    {
        using var f = new MenuFixture(p => PlayerPrefs.Store = new UnwritableStore(p, Reason));
        f.Host.Step();
        var panel = Notification.panel;
        Assert.NotNull(panel);
        Assert.True(panel!.activeInHierarchy);
        Assert.Equal("Progress cannot be saved: " + Reason, Label(panel).text);
    }

    [Fact]
    public void AStoreThatSavesSaysNothing()
    {
        using var f = new GameplayFixture(1);
        f.Run(1f);
        Assert.False(f.Gm.Notificationpanel.activeSelf);
    }
}
