using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// An event carrying a value (a slider's float, raised every frame while it is dragged) reaches the methods
/// wired to it without boxing the value at each raise, and a method taking something else still gets it.
/// </summary>
public class ValueEventAllocationTests
{
    public sealed class Wheel : Behaviour
    {
        public float Sum;
        public int Raises;
        public readonly List<string> Seen = new();

        public void Steer(float angle)
        {
            Sum += angle;
            Raises++;
        }

        public void Note(object value) => Seen.Add("note " + value);
    }

    [Fact]
    public void RaisingAFloatEventWiredToAFloatMethodAllocatesNothing()
    {
        using var h = new HeadlessHost();
        var wheel = new GameObject("wheel").AddComponent<Wheel>();
        var changed = new EngineEvent<float>();
        changed.AddPersistentListener(wheel, nameof(Wheel.Steer));
        for (var i = 0; i < 3; i++)
            changed.Invoke(0.5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            changed.Invoke(i * 0.25f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(103, wheel.Raises);
        Assert.Equal(1.5f + 0.25f * 4950f, wheel.Sum);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AWiredMethodTakingAnObjectGetsTheValueTooAfterOneTakingIt()
    {
        using var h = new HeadlessHost();
        var wheel = new GameObject("wheel").AddComponent<Wheel>();
        var changed = new EngineEvent<float>();
        changed.AddPersistentListener(wheel, nameof(Wheel.Steer));
        changed.AddPersistentListener(wheel, nameof(Wheel.Note));
        changed.Invoke(2f);
        changed.Invoke(-1f);

        Assert.Equal(1f, wheel.Sum);
        Assert.Equal(new[] { "note 2", "note -1" }, wheel.Seen);
    }
}
