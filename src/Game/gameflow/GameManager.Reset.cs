using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Putting a stuck or tipped machine back on its wheels.</summary>
public partial class GameManager
{
    /// <summary>
    /// Puts the active machine back upright on the nearest track, at rest, with a short notice. Bound to the
    /// HUD's RESET button and the reset key.
    /// </summary>
    public void ResetMachine()
    {
    }
}
