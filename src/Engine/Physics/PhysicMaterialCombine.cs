namespace Furrow.Engine;

/// <summary>
/// How the values of the two colliders in a contact are combined. When the two colliders ask for different
/// modes, the one later in this order wins: <see cref="Average"/>, <see cref="Minimum"/>, <see cref="Multiply"/>,
/// <see cref="Maximum"/>.
/// </summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Multiply = 1,
    Minimum = 2,
    Maximum = 3,
}
