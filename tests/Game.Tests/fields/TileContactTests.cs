/*
 * Drives a trigger volume over built tiles to check that engine contacts turn into counted
 * ploughing. The Cultivator ploughs each unploughed tile it enters, the tile reports to the
 * manager, and the test reads the names touched and the manager's count. No FieldKit is used here,
 * so the test sets and resets the static checkpoint hook itself.
 */
using Furrow.Game.Content;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.fields;

/// <summary>Implement volumes meeting the built tiles through the engine's trigger contacts.</summary>
public class TileContactTests
{
    private sealed class Cultivator : Behaviour
    {
        public readonly List<string> Touched = new();

        protected override void OnTriggerEnter(Collider other)
        {
            // A tile already ploughed is neither listed nor worked, so entering it again cannot
            // count twice.
            if (other.CompareTag("FieldPatch") && other.GetComponent<MainTile>() is { isPlough: false } tile)
            {
                Touched.Add(other.name);
                tile.Ploughing();
            }
        }
    }

    [Fact]
    public void AVolumeDrivenAcrossTheFieldPloughsEachTileItTouchesOnce()
    {
        using var f = new GameFixture();
        var completed = 0;
        FieldEvents.CheckPoint = () => completed++;
        try
        {
            var manager = FieldBuilder.BuildAll(null, new[] { new FieldLayout { Rows = 2, Columns = 3 } });
            var go = new GameObject("Cultivator");
            go.transform.position = new Vector3(-10f, 0.3f, -2f);
            var body = go.AddComponent<Rigidbody>(r => r.isKinematic = true);
            go.AddComponent<BoxCollider>(b =>
            {
                b.isTrigger = true;
                b.size = new Vector3(1f, 0.4f, 1f);
            });
            var cultivator = go.AddComponent<Cultivator>();
            for (var x = -10f; x <= 10f; x += 0.1f)
            {
                // Moves 0.1 m per step with a box 1 m wide, so it cannot jump over a tile between
                // two steps.
                body.MovePosition(new Vector3(x, 0.3f, -2f));
                f.Host.Step(0.02f);
            }

            Assert.Equal(new[] { "Tile 0,0", "Tile 0,1", "Tile 0,2" }, cultivator.Touched);
            Assert.Equal(3, manager.incrs[0]);
            // Three of the six tiles are done, because the path at z = -2 crosses only the first
            // row; the field is therefore not complete.
            Assert.Equal(0, completed);
        }
        finally
        {
            FieldEvents.Reset();
        }
    }
}
