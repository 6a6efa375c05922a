namespace Furrow.Engine;

/// <summary>Whether emitted particles move with their emitter (Local) or stay where they were let go (World).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
