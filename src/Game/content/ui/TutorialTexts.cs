using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The tutorial's texts, by position: 0 to 4 the guided first steps (0 to 3 confirmed with OK), 5 to 9 the
/// hints of the five situations, 10 to 12 the notices of the later stages. Colour markup highlights what to
/// look for on screen.
/// </summary>
public static class TutorialTexts
{
    private const string Key = "<color=#FFD24A>";
    private const string End = "</color>";

    public static readonly string[] All =
    {
        $"Welcome to the farm! A few notices show you the basics. Press {Key}OK{End} to go on.",
        $"Drive with {Key}W A S D{End} or the arrow keys, or with the buttons on screen. {Key}SWITCH CONTROLS{End} (Tab) gives sliders or a steering wheel to turn with the mouse.",
        $"Follow the {Key}orange arrow{End} above your machine: it points to where the task goes on. A big arrow hovers over the spot.",
        $"The bar at the top shows how much of the task is done; the clock on the left, the time that is left.",
        $"Press {Key}START / STOP{End} (E) to work the field. Good luck, farmer!",
        $"Back slowly onto an implement to hitch it; {Key}DETACH{End} (X) lets it go.",
        $"The trailer is full: drive it gently to the {Key}finish point{End}. Hard turns throw the load off.",
        $"Low on fuel? The pump stands in the farmyard.",
        $"Stuck or turned over? {Key}RESET{End} (R) puts the machine back on its wheels.",
        $"Keep away from the pond: a machine in the water ends the level.",
        $"Well done! You know the basics now.",
        $"Tip the load with the trailer's button once you are inside the finish point.",
        $"That is the whole tutorial. Enjoy the farm!",
    };

    /// <summary>Adds the tutorial to the gameplay scene's <paramref name="host"/> object.</summary>
    public static TutorialSystem Attach(GameObject host) => host.AddComponent<TutorialSystem>(t => t.AllText = (string[])All.Clone());
}
