using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The tipping trailer. Its loads (heaps and pieces), stations and tipping are built with the trailers;
/// what the level script needs of it is here.
/// </summary>
public partial class vo_Kipper : IJointAble
{
    /// <summary>Kind of load: a heap that scales, or a count of pieces.</summary>
    public enum typesEnum
    {
        Scale = 0,
        Count = 1,
    }

    /// <summary>Called when one piece of the load falls off.</summary>
    public Action? CounterAction;

    /// <summary>Shows load <paramref name="index"/> of <paramref name="kind"/>, fully loaded when <paramref name="full"/>.</summary>
    public void SetMaterial(typesEnum kind, int index, bool full)
    {
        LastMaterial = (kind, index, full);
        OnSetMaterial(kind, index, full);
    }

    /// <summary>The last load asked for (kind, index, full).</summary>
    public (typesEnum Kind, int Index, bool Full)? LastMaterial { get; private set; }

    partial void OnSetMaterial(typesEnum kind, int index, bool full);
}
