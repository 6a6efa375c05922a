using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The ears: spatial sources are heard from the first running listener's position and orientation.
/// <see cref="volume"/> scales everything.
/// </summary>
public sealed class AudioListener : Component
{
    private AudioSystem? _system;

    public bool enabled
    {
        get => EnabledFlag;
        set => SetEnabled(value);
    }

    /// <summary>Overall volume, 0..1, of the running engine.</summary>
    public static float volume
    {
        get => AudioSystem.Current?.ListenerVolume ?? 1f;
        set
        {
            if (AudioSystem.Current is { } s)
                s.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        }
    }

    /// <summary>Pauses every source (their time stands still) while true.</summary>
    public static bool pause
    {
        get => AudioSystem.Current?.Paused ?? false;
        set
        {
            if (AudioSystem.Current is { } s)
                s.SetPaused(value);
        }
    }

    internal Vector3 Position => transform.position;

    private protected override void OnEngineEnable()
    {
        _system = AudioSystem.For(gameObject.Runtime);
        _system.Listeners.Add(this);
    }

    private protected override void OnEngineDisable(bool objectStopped) => _system?.Listeners.Remove(this);

    private protected override void OnEngineDestroy() => _system?.Listeners.Remove(this);
}
