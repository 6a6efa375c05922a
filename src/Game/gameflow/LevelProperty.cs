using Furrow.Engine;

namespace Furrow.Game;

/// <summary>One level: its machine, start pose, time, task text, tolerated lost loads and checkpoint chain.</summary>
[Serializable]
public struct LevelProperty
{
    /// <summary>The countdown length in seconds.</summary>
    public int levelTime;

    /// <summary>An object grouping the level's own scenery; nothing reads it.</summary>
    public GameObject? levelGameObject;

    /// <summary>Where the level's machine starts (world position and rotation).</summary>
    public Transform startPostion;

    /// <summary>Reached in order; the level completes after the last.</summary>
    public CheckPoint[] CheckPoints;

    public string LevelDiscription;

    /// <summary>Index into the game manager's vehicle templates of the machine the player drives.</summary>
    public int Player;

    /// <summary>How many lost loads the level tolerates; one more fails it.</summary>
    public int CountRequire;
}
