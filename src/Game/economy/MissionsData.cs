namespace Furrow.Game;

/// <summary>
/// The market events of the farm: each record changes one product's price at one warehouse for a while
/// (the four arguments of <see cref="StockManager.ChangeWarehouseProductPrice"/>). <see cref="MarketEvents"/>
/// runs them.
/// </summary>
[Serializable]
public class MissionsData
{
    /// <summary>One price event.</summary>
    [Serializable]
    public class Mission
    {
        /// <summary>What the event is called in the log.</summary>
        public string Name = "";

        /// <summary>Seconds of game time after the level starts before the event begins.</summary>
        public int EventTimeToCome;

        /// <summary>Index of the warehouse whose price changes.</summary>
        public int WareHouseIndex;

        /// <summary>The product whose price changes.</summary>
        public StockManager.ProductNames Type;

        /// <summary>The price change: positive raises, negative lowers.</summary>
        public float ChangeAmount;

        /// <summary>Seconds the change lasts.</summary>
        public float EventStayTime;

        /// <summary>The event has begun in this scene.</summary>
        public bool isDone;

        /// <summary>The event comes again, <see cref="EventTimeToCome"/> seconds after each start.</summary>
        public bool isTrain;
    }

    /// <summary>When the records were made (kept with them; no rule reads it).</summary>
    public DateTime InstallDate;

    public List<Mission> AllMissions = new();
}
