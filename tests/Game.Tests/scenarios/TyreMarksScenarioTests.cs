using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.scenarios;

/// <summary>The real gameplay scene of a ploughing level, played by the built-in driver for a minute.</summary>
public class TyreMarksScenarioTests
{
    [Fact]
    public void TheTractorLeavesTracksOnTheFieldsAndNoneElsewhere()
    {
        GameplayScene.AutoPlay = true;
        try
        {
            using var f = new GameplayFixture(2, adverts: false);
            var skids = EngineObject.FindObjectOfType<SkidMarks>()!;
            Assert.NotNull(skids);
            f.Host.RunFor(60f, 0.02f);

            var machine = GameObject.FindGameObjectsWithTag("Vehicle").Single(v => v.GetComponent<vo_VehicleController>() is not null);
            Assert.All(machine.GetComponentsInChildren<SkidCreator>(), c => Assert.Same(skids, c.skit));
            Assert.True(skids.markCount > 100, $"{skids.markCount} marks in a minute");

            // Every band lies on one of the field grounds ("Fields"), none on the roads and yard between them.
            var grounds = EngineObject.FindObjectsOfType<BoxCollider>().Where(b => b.gameObject.name == SkidCreator.FieldsName).ToList();
            var v = skids.mesh!.vertices;
            var bands = 0;
            for (var i = 0; i + 3 < v.Length; i += 4)
            {
                if (Vector3.Cross(v[i + 2] - v[i], v[i + 1] - v[i]).Length() < 1e-6f)
                    continue;
                bands++;
                var centre = skids.transform.TransformPoint((v[i] + v[i + 1] + v[i + 2] + v[i + 3]) / 4f);
                Assert.Contains(grounds, g => OnTop(g, centre));
                for (var k = 0; k < 4; k++)
                    Assert.Contains(grounds, g => OnTop(g, skids.transform.TransformPoint(v[i + k])));
            }
            // The driver works straight lanes, and a straight track is one long band: a few bands per wheel.
            Assert.True(bands >= 4, $"{bands} bands");
        }
        finally
        {
            GameplayScene.AutoPlay = false;
        }
    }

    private static bool OnTop(BoxCollider ground, Vector3 world)
    {
        var local = ground.transform.InverseTransformPoint(world) - ground.center;
        var half = ground.size / 2f;
        return MathF.Abs(local.X) <= half.X + 0.3f && MathF.Abs(local.Z) <= half.Z + 0.3f;
    }
}
