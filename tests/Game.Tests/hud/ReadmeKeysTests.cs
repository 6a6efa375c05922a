/*
 * Keeps the key table in README.md in step with KeyBindings: each action needs a table row with
 * its default key and pad button, and its preference name in the text.
 */
namespace Furrow.Game.Tests.hud;

public class ReadmeKeysTests
{
    [Fact]
    public void TheReadmeListsEveryActionWithItsDefaultKeyAndGamepadButton()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // The tests run from a build folder, so the search climbs to the folder that holds the
        // solution. Above the drive's root Parent is null, which ends the loop and fails the
        // assertion.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Furrow.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        var rows = text.Split('\n').Where(l => l.StartsWith('|')).ToList();
        // An action missing here makes the lookup below throw, so a new action needs an entry,
        // with "-" if it has no pad button.
        var pads = new Dictionary<PlayerAction, string>
        {
            [PlayerAction.Work] = "X", [PlayerAction.Camera] = "Y", [PlayerAction.Horn] = "LB", [PlayerAction.Lift] = "RB",
            [PlayerAction.Detach] = "left stick press", [PlayerAction.Reset] = "right stick press", [PlayerAction.SwitchControls] = "-", [PlayerAction.Seed] = "-",
            [PlayerAction.Autopilot] = "-",
            [PlayerAction.Map] = "-",
        };
        foreach (var action in KeyBindings.Actions)
        {
            var key = KeyBindings.Default(action).ToString();
            Assert.Contains(rows, r => r.Contains($"| {key} | {pads[action]} |"));
            Assert.Contains($"`Key{action}`", text);
        }
    }
}
