namespace Furrow.Game;

// What a market place reads and does with the load of a tipping trailer standing in it.
public partial class vo_Kipper
{
    /// <summary>
    /// The share of the current load still on the bed, 0..1: the fill, times the share of pieces that have
    /// not fallen off for a piece load (a fallen piece is not sold).
    /// </summary>
    public float LoadShare
    {
        get
        {
            if (Current is not { } m)
                return 0f;
            if (m is not CountMaterial count || count.Pieces.Count == 0)
                return m.Fill;
            var onBed = 0;
            foreach (var piece in count.Pieces)
            {
                if (Alive(piece) && count.parentTransfom is not null && piece.transform.parent == count.parentTransfom)
                    onBed++;
            }
            return m.Fill * onBed / count.Pieces.Count;
        }
    }

    /// <summary>
    /// One fixed step of tipping the load out at a market: the fill falls at the trailer's fill rate, as in a
    /// drop station, and the load's visuals follow. Returns the share of the whole load (see
    /// <see cref="LoadShare"/>) that left the bed in this step.
    /// </summary>
    public float UnloadStep()
    {
        if (Current is not { } m || m.Fill <= 0f)
            return 0f;
        var before = LoadShare;
        IsFull = false;
        RemoveMaterial();
        return MathF.Max(0f, before - LoadShare);
    }
}
