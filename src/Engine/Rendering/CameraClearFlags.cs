namespace Furrow.Engine;

/// <summary>What a camera clears its viewport to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient (or sky material), depth cleared.</summary>
    Skybox,

    /// <summary>The camera's background colour, depth cleared.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
