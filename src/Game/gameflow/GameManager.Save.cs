using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The save hook: raised when a level ends, before every scene load and when the game quits.</summary>
public partial class GameManager
{
    /// <summary>Runs every registered save; one that fails is logged and the others still run.</summary>
    public void SaveGame()
    {
        var savers = SaveDataDelegate;
        if (savers is null)
            return;
        foreach (var save in savers.GetInvocationList())
        {
            try
            {
                ((CommonDelgate)save).Invoke();
            }
            catch (Exception e)
            {
                Debug.LogError($"{name}: a save failed: {e.Message}");
            }
        }
    }

    protected override void OnApplicationQuit() => SaveGame();
}
