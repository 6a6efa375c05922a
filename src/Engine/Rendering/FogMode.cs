namespace Furrow.Engine;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>None at <see cref="RenderSettings.fogStartDistance"/>, full at <see cref="RenderSettings.fogEndDistance"/>.</summary>
    Linear,

    /// <summary>Visibility exp(-density x distance).</summary>
    Exponential,

    /// <summary>Visibility exp(-(density x distance)^2).</summary>
    ExponentialSquared,
}
