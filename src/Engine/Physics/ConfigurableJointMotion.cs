namespace Furrow.Engine;

/// <summary>How a joint treats one linear or angular axis.</summary>
public enum ConfigurableJointMotion
{
    /// <summary>No motion along or about the axis.</summary>
    Locked,

    /// <summary>Motion within the axis' limit.</summary>
    Limited,

    /// <summary>Unconstrained.</summary>
    Free,
}
