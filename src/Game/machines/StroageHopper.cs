using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A storage hopper over a loading place: it notes a trailer standing under it and whether the player's own
/// stock holds anything of the hopper's product. What moves grain into the trailer is the economy's.
/// </summary>
public class StroageHopper : Behaviour
{
    /// <summary>Falling grain under the chute.</summary>
    public ParticleEmitter? GraneEfect;

    /// <summary>What the hopper gives.</summary>
    public StockManager.ProductNames ProductName = StockManager.ProductNames.Wheat;

    private bool isTrailer;

    private bool isEmpty = true;

    private Trolly? Trl;

    public StockManager? _stockManager;

    // State of the running game, not of the process: each runtime has its own (see ServiceRegistry).
    private sealed class PerGameStatics
    {
        public Func<StockManager, StockManager.ProductNames, float>? OwnStock;
    }

    private static PerGameStatics Statics => ServiceRegistry.Current.Get<PerGameStatics>();

    /// <summary>Reads the player's own stock of a product (the stock manager supplies it; none means nothing in stock).</summary>
    public static Func<StockManager, StockManager.ProductNames, float>? OwnStock
    {
        get => Statics.OwnStock;
        set => Statics.OwnStock = value;
    }

    public bool IsTrailer => isTrailer;

    public bool IsEmpty => isEmpty;

    public Trolly? Trailer => Trl;

    public void Receiver(Collider col)
    {
        if (col is null || col.gameObject.name != "Trailler")
            return;
        Trl = col.GetComponentInParent<Trolly>(true);
        isTrailer = true;
        var stock = _stockManager is not null && OwnStock is not null ? OwnStock(_stockManager, ProductName) : 0f;
        isEmpty = stock <= 0f;
    }

    public void ReceiverExit(Collider col)
    {
        if (col is null || col.gameObject.name != "Trailler")
            return;
        isTrailer = false;
        GraneEfect?.Stop();
        Trl = null;
    }
}
