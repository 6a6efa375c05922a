/*
 * Checks how scenes are registered, loaded and swapped, and how prefabs, look-ups and layers
 * behave. Scene builders are registered by name with SceneManager; a load only asks for the swap,
 * and the host's Step carries it out. Marker logs its name and value at Awake into a static list,
 * which shows both the waking order and whether fields were set in time. Tests that read that list
 * clear it first, since it outlives each test.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public static readonly List<string> Woken = new();
        public int value;
        protected override void Awake() => Woken.Add(name + "=" + value);
    }

    private sealed class Keeper : SingleInstance<Keeper>
    {
    }

    private static void RegisterScenes()
    {
        SceneManager.RegisterScene("A", _ => new GameObject("in A").AddComponent<Marker>(m => m.value = 1));
        SceneManager.RegisterScene("B", BuildB);
    }

    private static IEnumerable<float> BuildB(Scene scene)
    {
        // The field-setting lambdas share the one loop variable i, so b2 gets 2 only if its lambda
        // runs before the loop moves on. Progress goes 0.25, 0.5, 0.75, 1.
        for (var i = 0; i < 4; i++)
        {
            new GameObject("b" + i).AddComponent<Marker>(m => m.value = i);
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void LoadingSwapsAtTheFrameEndKeepingSurvivorsAndDroppingTheRest()
    {
        using var h = new HeadlessHost();
        RegisterScenes();
        var survivor = new GameObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var doomed = new GameObject("doomed");

        SceneManager.LoadScene("A");
        // The load is only queued so far; nothing is torn down until the host steps.
        Assert.True(doomed.IsAlive);
        h.Step();
        Assert.False(doomed.IsAlive);
        Assert.True(survivor.IsAlive);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("in A"));
        Assert.NotNull(GameObject.Find("survivor"));
    }

    [Fact]
    public void AsyncLoadBuildsOverFramesReportsProgressAndWakesObjectsOnlyAfterTheSwap()
    {
        using var h = new HeadlessHost();
        RegisterScenes();
        Marker.Woken.Clear();
        var op = SceneManager.LoadSceneAsync("B");
        var progress = new List<float>();
        // The cap of 20 steps makes a load that never finishes fail on the isDone check below
        // rather than hang.
        while (!op.isDone && progress.Count < 20)
        {
            h.Step();
            progress.Add(op.progress);
            if (!op.isDone)
            {
                Assert.Empty(Marker.Woken);
                Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
            }
        }
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "b0=0", "b1=1", "b2=2", "b3=3" }, Marker.Woken);
        Assert.True(progress.Count >= 4);
        // Being equal to its sorted self means progress never drops; repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void ActivationCanBeHeldBack()
    {
        using var h = new HeadlessHost();
        RegisterScenes();
        var op = SceneManager.LoadSceneAsync("A");
        op.allowSceneActivation = false;
        h.Step(5);
        Assert.False(op.isDone);
        // A load that is built but held stays at 0.9; the last tenth comes with activation.
        Assert.Equal(0.9f, op.progress, 3);
        op.allowSceneActivation = true;
        h.Step();
        Assert.True(op.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownSceneIsAnErrorNotACrash()
    {
        using var h = new HeadlessHost();
        var op = SceneManager.LoadSceneAsync("Nowhere");
        h.Step();
        Assert.True(op.isDone);
        Assert.Contains(h.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void ASingleInstanceSurvivesLoadsAndLaterCopiesRemoveThemselves()
    {
        using var h = new HeadlessHost();
        SceneManager.RegisterScene("WithKeeper", _ => new GameObject("keeper").AddComponent<Keeper>());
        SceneManager.LoadScene("WithKeeper");
        h.Step();
        var first = Keeper.Instance;
        Assert.NotNull(first);
        // The second load builds another Keeper beside the surviving one; after two steps only the
        // first may be left.
        SceneManager.LoadScene("WithKeeper");
        h.Step(2);
        Assert.Same(first, Keeper.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Keeper>());
    }

    [Fact]
    public void PrefabInstancesWakeAfterTheirBuilderSetTheirFields()
    {
        using var h = new HeadlessHost();
        Marker.Woken.Clear();
        var prefab = new Prefab("crate", root =>
        {
            // The value is set after AddComponent has returned, so "crate=7" needs Awake to be
            // held until the builder ends; an earlier Awake would log 0.
            root.AddComponent<Marker>().value = 7;
            var lid = new GameObject("lid");
            lid.transform.SetParent(root.transform, false);
            lid.AddComponent<Marker>().value = 8;
        });
        var parent = new GameObject("shelf").transform;
        var a = EngineObject.Instantiate(prefab, parent);
        var b = EngineObject.Instantiate(prefab, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "crate=7", "lid=8", "crate=7", "lid=8" }, Marker.Woken);
        Assert.Equal(parent, a.transform.parent);
        // The lid has no offset of its own, so its world x is that of the root placed at 5.
        Assert.Equal(5f, b.transform.Find("lid")!.position.X, 4);
        Assert.NotSame(a.transform.Find("lid"), b.transform.Find("lid"));
    }

    [Fact]
    public void LookUpsByTagNameAndType()
    {
        using var h = new HeadlessHost();
        var a = new GameObject("a") { tag = "FieldPatch" };
        var b = new GameObject("b") { tag = "FieldPatch" };
        b.transform.SetParent(a.transform);
        var hidden = new GameObject("hidden") { tag = "FieldPatch" };
        hidden.SetActive(false);
        var m = b.AddComponent<Marker>();

        // The hidden object has the tag too but is inactive, so tag and name searches pass over
        // it.
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("FieldPatch"));
        Assert.Same(m, EngineObject.FindObjectOfType<Marker>());
        // The marker sits on b: a finds it by searching down, b finds it on itself though the
        // search goes up, and a plain GetComponent on a does not look at children.
        Assert.Same(m, a.GetComponentInChildren<Marker>());
        Assert.Same(m, b.GetComponentInParent<Marker>());
        Assert.Null(a.GetComponent<Marker>());
        Assert.Same(b, GameObject.Find("a/b"));
        Assert.Null(GameObject.Find("hidden"));
    }

    [Fact]
    public void LayersHaveNamesAndMasks()
    {
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(2));
        Assert.True(LayerMask.DefaultRaycastLayers.Contains(0));
        // Names become bits here, not indices: layer 0 gives 1 and layer 4 gives 16, so the mask
        // is 17.
        Assert.Equal((1 << 0) | (1 << 4), LayerMask.GetMask("Default", "Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
    }
}
