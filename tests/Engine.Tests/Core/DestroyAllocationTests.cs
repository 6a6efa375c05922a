namespace Furrow.Engine.Tests.Core;

/// <summary>
/// Objects that go in play (a train at the end of its run, a spent effect, a dropped load piece) and those made
/// ready earlier that start on a later frame cost nothing of the engine's own when they start or go: the calls
/// to Start and OnDestroy are made without a delegate, and the destroy lists keep their room.
/// </summary>
public class DestroyAllocationTests
{
    private sealed class Part : Behaviour
    {
        public static int Starts;
        public static int Destroys;
        protected override void Start() => Starts++;
        protected override void OnDestroy() => Destroys++;
        protected override void Update()
        {
        }
    }

    public enum Going
    {
        // Destroy, taking effect at the end of the frame.
        AtTheEndOfTheFrame,
        // Destroy with a delay of game time.
        Later,
        // DestroyImmediate, from game code.
        Now,
    }

    private static GameObject[] Make(int count)
    {
        var made = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            made[i] = new GameObject("car");
            made[i].AddComponent<Part>();
            var child = new GameObject("wheel");
            child.transform.SetParent(made[i].transform, false);
            child.AddComponent<Part>();
        }
        return made;
    }

    private static void Destroy(HeadlessHost h, GameObject[] objects, Going how)
    {
        foreach (var go in objects)
        {
            switch (how)
            {
                case Going.AtTheEndOfTheFrame:
                    EngineObject.Destroy(go);
                    break;
                case Going.Later:
                    EngineObject.Destroy(go, 0.05f);
                    break;
                case Going.Now:
                    EngineObject.DestroyImmediate(go);
                    break;
            }
        }
        for (var i = 0; i < 5; i++)
            h.Step(0.02f);
    }

    [Theory]
    [InlineData(Going.AtTheEndOfTheFrame)]
    [InlineData(Going.Later)]
    [InlineData(Going.Now)]
    public void DestroyingStartedObjectsAllocatesNothing(Going how)
    {
        using var h = new HeadlessHost();
        // Room made once: the first objects of a scene to go grow what they need.
        Destroy(h, Make(8), how);
        var going = Make(8);
        h.Step(0.02f);
        Part.Destroys = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Destroy(h, going, how);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(16, Part.Destroys);
        Assert.All(going, go => Assert.False(go.IsAlive));
        Assert.True(bytes == 0, $"destroying 8 objects of 2 behaviours allocated {bytes} B");
    }

    [Fact]
    public void StartingObjectsMadeEarlierAllocatesNothing()
    {
        using var h = new HeadlessHost();
        Make(8);
        h.Step(0.02f);
        var waiting = Make(8);
        Part.Starts = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(0.02f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(16, Part.Starts);
        Assert.True(waiting.All(go => go.IsAlive));
        Assert.True(bytes == 0, $"starting 8 objects of 2 behaviours allocated {bytes} B");
    }
}
