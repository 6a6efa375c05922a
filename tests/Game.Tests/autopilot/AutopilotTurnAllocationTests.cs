namespace Furrow.Game.Tests.autopilot;

/// <summary>
/// The autopilot turns at every row end for as long as it works a field: once it has turned, the turns that
/// follow (and the rows between them) make no garbage, or a harvester working a field would set off a
/// collection every few rows.
/// </summary>
public class AutopilotTurnAllocationTests
{
    [Theory]
    [InlineData(vo_VehichleAI.AITurns.One)]
    [InlineData(vo_VehichleAI.AITurns.Two)]
    public void TurnsAfterTheFirstAllocateNothing(vo_VehichleAI.AITurns kind)
    {
        // Nine rows of 4 m: eight turns.
        using var rig = new AutopilotRig(side: 36f, startZ: -22f);
        rig.Ai.aITurn = kind;
        rig.Ai.StartAI();
        var turns = 0;
        var wasTurning = false;
        long before = 0;
        // Two turns to warm up, two to judge; a turn and a row take well under 40 s.
        for (var frame = 0; frame < 50 * 200 && turns < 4; frame++)
        {
            rig.Host.Step(0.02f);
            var turning = rig.Ai.IsTurning;
            if (turning && !wasTurning && ++turns == 3)
                before = GC.GetAllocatedBytesForCurrentThread();
            wasTurning = turning;
        }
        // Out of the fourth turn and on along the row.
        for (var frame = 0; frame < 50 * 20 && rig.Ai.IsTurning; frame++)
            rig.Host.Step(0.02f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(turns == 4 && !rig.Ai.IsTurning, $"the autopilot made {turns} turns of the four awaited");
        Assert.True(rig.Ai.IsDriving);
        Assert.True(bytes == 0, $"two turns and the rows between them allocated {bytes} B");
    }
}
