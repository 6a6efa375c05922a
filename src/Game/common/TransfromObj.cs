using System.Numerics;

namespace Furrow.Game;

/// <summary>A world position and world Euler rotation (degrees), stored as {"position":{..},"rotation":{..}}.</summary>
[Serializable]
public class TransfromObj
{
    public Vector3 position;
    public Vector3 rotation;
}
