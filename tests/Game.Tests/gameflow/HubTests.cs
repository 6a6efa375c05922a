/*
 * Tests the on-screen buttons that act on the current machine, and the switch between control
 * layouts. A small level with a fake tractor stands in for a real one. The tractor's two delegates
 * decide which buttons show: the test sets or clears them, calls the two status checks, then
 * presses through GameManager and looks at what the delegates did.
 */
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.gameflow;

public class HubTests
{
    private static LevelData Level() => new(1, 100, "hub", 0, new Spot(0f, 0f, 0f), 0, new CheckPointData(new Spot(20f, 0f, 0f)));

    private static Prefab[] Tractor() => new[]
    {
        new Prefab("Tractor", root =>
        {
            root.AddComponent<FakeVehicle>();
            root.AddComponent<TractorController>();
        }),
    };

    [Fact]
    public void ButtonsFollowWhatTheMachineOffersAfterEveryRefresh()
    {
        using var f = new LevelScriptFixture(Level(), Tractor());
        var gm = f.Gm;
        // A fresh tractor offers neither action, so both buttons start hidden.
        Assert.False(gm.DetachingButton!.activeSelf);
        Assert.False(gm.taskButton!.activeSelf);

        var tractor = gm.ActivePlayer!.game_Object.GetComponent<TractorController>()!;
        var detached = 0;
        var working = false;
        tractor.Deattaching = () => detached++;
        // The delegate flips the flag, so two presses take it to true and back to false, and
        // isTask has to follow the same way.
        tractor.TaskCheckDelegate = () => working = !working;
        gm.checktaskStatus();
        gm.checkDetachingStatus();
        Assert.True(gm.DetachingButton.activeSelf);
        Assert.True(gm.taskButton.activeSelf);

        gm.StartStopMachine();
        gm.StartStopMachine();
        Assert.False(gm.isTask);
        Assert.False(working);
        gm.AttachmentMachine();
        Assert.Equal(1, detached);

        tractor.Deattaching = null;
        tractor.TaskCheckDelegate = null;
        // Clearing the delegates is followed by both checks again, because these are what bring
        // the buttons up to date.
        gm.checkDetachingStatus();
        gm.checktaskStatus();
        Assert.False(gm.DetachingButton.activeSelf);
        Assert.False(gm.taskButton.activeSelf);
        gm.StartStopMachine(); // a missing action does nothing but click
        Assert.False(gm.isTask);
    }

    [Fact]
    public void ControlLayoutsCycleShowingExactlyOne()
    {
        var layouts = new List<GameObject>();
        using var f = new LevelScriptFixture(Level(), Tractor());
        for (var i = 0; i < 3; i++)
        {
            var layout = new GameObject("Layout " + i);
            // Only the first layout starts visible, which has to agree with the counter of 0 set
            // below.
            layout.SetActive(i == 0);
            layouts.Add(layout);
        }
        f.Gm.Controls = layouts.ToArray();
        f.Gm.switchControlCounter = 0;
        var shown = new List<int>();
        // Four presses over three layouts go past the end once: 1, 2, back to 0, then 1 again.
        for (var press = 0; press < 4; press++)
        {
            f.Gm.SwitchControl();
            Assert.Single(layouts, l => l.activeSelf);
            shown.Add(layouts.FindIndex(l => l.activeSelf));
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, shown);
    }
}
