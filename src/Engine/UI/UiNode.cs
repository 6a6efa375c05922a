using System.Numerics;

namespace Furrow.Engine;

/// <summary>One visible UI object of a frame, in draw order, with everything drawing and hit testing need.</summary>
internal struct UiNode
{
    public GameObject GameObject;

    /// <summary>The object's graphic when it has an enabled one.</summary>
    public Graphic? Graphic;

    public Matrix3x2 ToScreen;
    public Rect Rect;

    /// <summary>Inside a mask: only <see cref="Clip"/> (screen pixels) is drawn and hit.</summary>
    public bool Clipped;

    public Rect Clip;

    /// <summary>Product of the canvas groups above, 0..1.</summary>
    public float Alpha;

    public bool BlocksRaycasts;

    public int SortingOrder;

    /// <summary>The object has shadow or outline effects to draw first.</summary>
    public bool HasEffects;
}
