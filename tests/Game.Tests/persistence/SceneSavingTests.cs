/*
 * Runs the real gameplay scene with a few savers added and checks what they write to PlayerPrefs
 * and restore from it. Open registers and loads that scene, and Reload leaves it through the game
 * manager so that saving and restoring both happen on the way. The tests then compare the rebuilt
 * objects, or read the stored entries through DataHandler, whose static dataName must be set to
 * the key first. Other cases save by completing the level or by disposing the fixture, and one
 * starts from damaged entries.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.TestKit;

namespace Furrow.Game.Tests.persistence;

/// <summary>A component with two saved fields and a scene reference that is not saved.</summary>
public class SavedCounter : Behaviour
{
    /// <summary>
    /// The defaults 1 and 2.5 matter to the tests: they are the values expected when nothing usable
    /// was stored.
    /// </summary>
    public int count = 1;
    public float weight = 2.5f;
    /// <summary>
    /// Left out of the stored text, so after a reload it must come from the scene's own build.
    /// </summary>
    public GameObject? other;
}

/// <summary>
/// Savers in the real gameplay scene: a crate with an object saver and a shelf whose component saver keeps
/// a box's pose and a counter. The scene is left through the game manager, which raises the save hook.
/// </summary>
public class SceneSavingTests
{
    private const string SceneName = "Gameplay With Savers";

    private static void Register() => SceneManager.RegisterScene(SceneName, scene => Build(scene));

    /// <summary>
    /// Builds the normal scene first, then adds the savers. The inner steps are scaled by 0.9, so
    /// an inner 1 is reported as 0.9 and the final 1 comes after the savers exist.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene)
    {
        foreach (var step in GameplayScene.Build(scene))
            yield return step * 0.9f;
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(-3f, 0f, -3f);
        crate.AddComponent<SaveEntity>(s => s.ID = "crate");
        var box = new GameObject("Box");
        box.transform.position = new Vector3(1f, 0f, 1f);
        var shelf = new GameObject("Shelf");
        var counter = shelf.AddComponent<SavedCounter>(c => c.other = box);
        shelf.AddComponent<SaveItem>(s =>
        {
            s.ID = "Shelf";
            // The order fixes the record's layout: entry 0 is the box's pose, entry 1 the counter.
            // Tests read the entries by these positions.
            s.SaveComponent = new Component[] { box.transform, counter };
        });
        var second = new GameObject("Second Shelf");
        // No ID is given here, so the key is made from the object's name: "save/Second Shelf".
        second.AddComponent<SaveItem>(s => s.SaveComponent = new Component[] { second.transform });
        yield return 1f;
    }

    private static GameplayFixture Open(Action<IPreferenceStore>? prefs = null)
    {
        GameContent.Register();
        Register();
        // The prefs callback is handed over here, before the scene with the savers is loaded, so
        // prepared entries are in the store when the savers start.
        var f = new GameplayFixture(1, prefs, adverts: false);
        SceneManager.LoadScene(SceneName);
        f.Host.Step();
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Goes through the game manager because that raises the save hook. The wait asks for a
    /// different GameManager instance: the old one would satisfy a plain null check before the new
    /// scene was ready.
    /// </summary>
    private static void Reload(GameplayFixture f)
    {
        var before = f.Gm;
        before.LoadLevelAsync(SceneName);
        f.Host.WaitUntil("the scene reloaded", () => !SceneLoader.IsLoading && GameManager.instance is { } gm && gm != before, 20f, 0.1f);
        f.Host.Step();
        f.Host.Step();
    }

    [Fact]
    public void APoseAndAComponentSurviveASceneReload()
    {
        using var f = Open();
        var crate = GameObject.Find("Crate")!;
        crate.transform.position = new Vector3(10f, 0f, 5f);
        crate.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        GameObject.Find("Box")!.transform.position = new Vector3(4f, 1f, -2f);
        var counter = GameObject.Find("Shelf")!.GetComponent<SavedCounter>()!;
        counter.count = 7;
        counter.weight = 0.25f;

        Reload(f);

        // Objects are looked up again, as the earlier references belong to the scene that was
        // left.
        crate = GameObject.Find("Crate")!;
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 5f), crate.transform.position) < 1e-4f, $"crate at {crate.transform.position}");
        // A yaw of 90 degrees turns +Z into +X. Comparing directions with a tolerance avoids
        // depending on exact angles after the conversion to a rotation and back.
        var forward = Vector3.Transform(Vector3.UnitZ, crate.transform.rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-4f, $"crate faces {forward}");
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, -2f), GameObject.Find("Box")!.transform.position) < 1e-4f);
        counter = GameObject.Find("Shelf")!.GetComponent<SavedCounter>()!;
        Assert.Equal(7, counter.count);
        Assert.Equal(0.25f, counter.weight);
        // The reference must be the new scene's box, set by Build.
        Assert.Same(GameObject.Find("Box"), counter.other);
    }

    [Fact]
    public void EverySaverWritesItsOwnKeyAndTheRecordHoldsTheSavedFields()
    {
        using var f = Open();
        f.Gm.SaveGame();
        Assert.True(f.Prefs.HasKey("crate"));
        Assert.True(f.Prefs.HasKey("saveShelf"));
        Assert.True(f.Prefs.HasKey("save/Second Shelf"));
        // A bare "save" would be one key shared by every saver without an ID, each overwriting the
        // last.
        Assert.False(f.Prefs.HasKey("save"));
        DataHandler.dataName = "saveShelf";
        var record = DataHandler.Get<ItemData>()!;
        Assert.Equal(2, record.AllComponentData.Count);
        // The box stands at x 1 in Build, which shows that entry 0 is its pose and not the
        // shelf's.
        Assert.Contains("\"position\":{\"x\":1", record.AllComponentData[0]);
        Assert.Equal("{\"count\":1,\"weight\":2.5}", record.AllComponentData[1]);
    }

    [Fact]
    public void TheLevelsEndSavesAsWell()
    {
        using var f = Open();
        GameObject.Find("Crate")!.transform.position = new Vector3(2f, 0f, 2f);
        f.Gm.CompleteLevel();
        DataHandler.dataName = "crate";
        Assert.Equal(new Vector3(2f, 0f, 2f), DataHandler.Get<TransfromObj>()!.position);
    }

    [Fact]
    public void QuittingSavesAsWell()
    {
        // Not a using declaration, because Dispose is the step under test: it plays the part of
        // quitting.
        var f = Open();
        GameObject.Find("Crate")!.transform.position = new Vector3(-8f, 0f, 12f);
        var prefs = f.Prefs;
        f.Dispose();
        // Puts the same store back after Dispose, so that DataHandler reads what quitting wrote.
        PlayerPrefs.Store = prefs;
        DataHandler.dataName = "crate";
        Assert.Equal(new Vector3(-8f, 0f, 12f), DataHandler.Get<TransfromObj>()!.position);
    }

    /// <summary>
    /// Three kinds of damage: text cut short, a complete record with a coordinate that is not a
    /// number, and valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{\"position\":{\"x\":")]
    [InlineData("{\"position\":{\"x\":\"NaN\",\"y\":0,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0}}")]
    [InlineData("[1,2,3]")]
    public void ADamagedEntryKeepsTheScenesValueAndWarns(string damaged)
    {
        var warnings = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.Type == LogType.Warning)
                warnings.Add(e.Message);
        }
        // Subscribed before Open, since the warnings come while the scene starts.
        Debug.MessageLogged += Listen;
        try
        {
            using var f = Open(p =>
            {
                p.SetString("crate", damaged);
                var record = new ItemData();
                record.AllComponentData.Add("{\"position\":{\"x\":6,\"y\":0,\"z\":6},\"rotation\":{\"x\":0,\"y\":0,\"z\":0}}");
                // A count that is no number: the whole entry is refused, the weight too.
                record.AllComponentData.Add("{\"count\":\"many\",\"weight\":9}");
                p.SetString("saveShelf", JsonUtility.ToJson(record));
            });
            Assert.Equal(new Vector3(-3f, 0f, -3f), GameObject.Find("Crate")!.transform.position);
            // The good entry is read; the damaged one leaves the counter as the scene made it.
            Assert.Equal(new Vector3(6f, 0f, 6f), GameObject.Find("Box")!.transform.position);
            var counter = GameObject.Find("Shelf")!.GetComponent<SavedCounter>()!;
            Assert.Equal(1, counter.count);
            Assert.Equal(2.5f, counter.weight);
            Assert.Contains(warnings, w => w.Contains("Crate") && w.Contains("\"crate\""));
            // The index counts from zero, so entry 1 is the counter, the second item in
            // SaveComponent.
            Assert.Contains(warnings, w => w.Contains("Shelf") && w.Contains("entry 1"));
        }
        finally
        {
            Debug.MessageLogged -= Listen;
        }
    }
}
