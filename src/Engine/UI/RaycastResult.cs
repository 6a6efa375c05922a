using System.Numerics;

namespace Furrow.Engine;

/// <summary>One UI element under a screen point, as found by the event system's ray cast.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(GameObject gameObject, Graphic graphic, Vector2 screenPosition, int sortingOrder, int depth)
    {
        this.gameObject = gameObject;
        this.graphic = graphic;
        this.screenPosition = screenPosition;
        this.sortingOrder = sortingOrder;
        this.depth = depth;
    }

    /// <summary>The object whose graphic was hit; null for an empty result.</summary>
    public GameObject? gameObject { get; }

    public Graphic? graphic { get; }

    /// <summary>Window pixels, bottom-left origin.</summary>
    public Vector2 screenPosition { get; }

    /// <summary>Sorting order of the canvas the graphic was drawn in.</summary>
    public int sortingOrder { get; }

    /// <summary>Draw position across all canvases: a larger value is drawn later (on top).</summary>
    public int depth { get; }

    public bool isValid => gameObject is not null && gameObject.IsAlive;

    public override string ToString() => isValid ? $"hit {gameObject!.name}" : "no hit";
}
