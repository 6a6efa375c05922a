using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Warehouses, prices and the player's own stock.</summary>
public partial class StockManager : Behaviour
{
    /// <summary>The products; every per-product array has one entry per name, Null included.</summary>
    public enum ProductNames
    {
        Wheat = 0,
        Corn = 1,
        Rice = 2,
        Milk = 3,
        Meat = 4,
        Null = 5,
    }
}
