using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A holder of free text records; nothing reads or writes it yet.</summary>
public class GameSave : Behaviour
{
    public GameData data = new();

    [Serializable]
    public class GameData
    {
        public List<string> hili = new();
    }
}
