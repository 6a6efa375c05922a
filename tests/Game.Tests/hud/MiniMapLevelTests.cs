/*
 * Runs MiniMap inside full GameplayFixture levels and checks which place it leads to. The tests
 * move the task on through the game manager or choose a place with SetTarget, and compare TaskKey,
 * Target2 and the arrow. After a task change the level runs for a moment so that the map can
 * follow. The map is reached through the static MiniMap.instance, read only once the level has run
 * for half a second.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.hud;

/// <summary>The map on real levels: the task's places appear and go with the checkpoints.</summary>
public class MiniMapLevelTests
{
    [Theory]
    [InlineData(3, MiniMap.TrailerKey, MiniMap.FinishKey)]
    [InlineData(2, MiniMap.ImplementKey, MiniMap.FieldKey)]
    public void TheArrowFollowsTheCheckpointsAndGoesWhenTheLevelIsDone(int level, string first, string second)
    {
        using var f = new GameplayFixture(level, adverts: false);
        f.Run(0.5f);
        var map = MiniMap.instance!;
        Assert.Equal(first, map.TaskKey);
        Assert.NotNull(map.Destination(first));
        Assert.Same(map.Destination(first), map.Target2);
        Assert.Null(map.Destination(MiniMap.FinishKey)); // the finish point is off while something is to be hitched
        Assert.Same(f.Gm.ActivePlayer!.game_Object.transform, map.Target);

        // Calling OnAttachment directly moves the task on without driving to the hitch, so only
        // the map's reaction is under test.
        f.Gm.OnAttachment();
        f.Run(0.2f);
        Assert.Equal(second, map.TaskKey);
        Assert.Same(map.Destination(second), map.Target2);
        Assert.True(map.DirectionImage!.gameObject.activeSelf);

        // The second place is the last one in both levels, so the next checkpoint leaves no key,
        // no target and no arrow.
        f.Gm.NextCheckPoint();
        f.Run(0.2f);
        Assert.Null(map.TaskKey);
        Assert.Null(map.Target2);
        Assert.False(map.DirectionImage.gameObject.activeSelf);
    }

    [Fact]
    public void AChosenDestinationStaysUntilTheTaskIsChosenAgain()
    {
        using var f = new GameplayFixture(3, adverts: false);
        f.Run(0.5f);
        var map = MiniMap.instance!;
        // "Silo" leads to the place stored under "Home". The attachment that follows moves the
        // task to the finish, which must not pull the arrow away from a place the player chose.
        map.SetTarget("Silo");
        f.Gm.OnAttachment();
        f.Run(0.2f);
        Assert.Same(map.Destination("Home"), map.Target2);
        // "Task" hands the arrow back to the task as it stands now: the finish, not the trailer
        // that was current when "Silo" was chosen.
        map.SetTarget("Task");
        Assert.Same(map.Destination(MiniMap.FinishKey), map.Target2);
    }

    [Theory]
    [InlineData("HomePump", 19.5f, 4f)]
    [InlineData("Market", float.NaN, float.NaN)]
    public void TheFarmsPlacesAreWhereTheirBuildingsStand(string button, float x, float z)
    {
        using var f = new GameplayFixture(3, adverts: false);
        f.Run(0.5f);
        var map = MiniMap.instance!;
        map.SetTarget(button);
        var place = map.Target2 ?? throw new InvalidOperationException($"{button} leads nowhere");
        // World Z becomes the Y of this vector, so at.Y below is the position north or south.
        var at = new Vector2(place.position.X, place.position.Z);
        // NaN marks the row that has no exact position. IsNaN is needed because NaN is unequal
        // even to itself.
        if (float.IsNaN(x))
        {
            // A market stands off the farm, beside the public road south of the yard.
            Assert.True(at.Y < -20f, $"{button} is at {at}");
            return;
        }
        Assert.True(Vector2.Distance(at, new Vector2(x, z)) < 2f, $"{button} is at {at}, not at its building");
    }

    [Fact]
    public void TheMapKeyOpensAndClosesTheLargeMap()
    {
        using var f = new GameplayFixture(3, adverts: false);
        f.Gm.OnClickOK();
        f.Run(0.5f);
        var map = MiniMap.instance!;
        f.Gm.GamePlayPanel.GetComponent<ActionKeys>()!.Run(PlayerAction.Map);
        Assert.True(map.IsZoomed);
        Assert.True(map.ZoomPanel!.activeInHierarchy);
        Assert.True(RenderSettings.fog); // the farm's haze stays for the main view
        // A delegate's Target is the object its method is bound to, so this shows that the map has
        // taken over the back action while it is large.
        Assert.Same(f.Gm.BackDelegate?.Target, map);
        f.Gm.GamePlayPanel.GetComponent<ActionKeys>()!.Run(PlayerAction.Map);
        Assert.False(map.IsZoomed);
        Assert.False(map.ZoomPanel.activeSelf);
        Assert.True(RenderSettings.fog);
    }
}
