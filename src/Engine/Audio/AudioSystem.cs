using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>
/// Sound of one runtime: advances the time of playing sources after every frame (real time, unaffected
/// by the time scale) and hands the mix to the backend, if there is one.
/// </summary>
internal sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<Runtime, AudioSystem> Table = new();
    private readonly Runtime _runtime;

    private AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.FrameEnded += Tick;
    }

    public static AudioSystem For(Runtime runtime) => Table.GetValue(runtime, r => new AudioSystem(r));

    public static AudioSystem? Current => Runtime.Current is { } rt ? For(rt) : null;

    /// <summary>The current game's sound device, when its host opened one.</summary>
    public static IAudioBackend? Backend
    {
        get => ServiceRegistry.CurrentOrNull?.AudioBackend;
        set => ServiceRegistry.Current.AudioBackend = value;
    }

    public float ListenerVolume = 1f;

    public bool Paused { get; private set; }

    public readonly List<AudioListener> Listeners = new();

    /// <summary>Sources that are playing, paused or waiting for a delayed start.</summary>
    public readonly SwapList<AudioSource> Active = new();

    public AudioListener? Listener => Listeners.Count > 0 ? Listeners[0] : null;

    public void SetPaused(bool paused)
    {
        if (Paused == paused)
            return;
        Paused = paused;
        var active = Active.AsSpan();
        for (var i = 0; i < active.Length; i++)
        {
            var s = active[i];
            if (!s.IsPlayingNow)
                continue;
            if (paused)
                Backend?.Pause(s);
            else
                Backend?.Resume(s);
        }
    }

    private void Tick()
    {
        if (Active.Count == 0)
            return;
        var dt = _runtime.TimeState.UnscaledDeltaTime;
        var listener = Listener;
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count)
                continue;
            var source = Active[i];
            if (!Paused)
                source.Advance(dt);
            if (source.IsPlayingNow)
                Backend?.Update(source, source.ComputeGain(listener), source.pitch, source.ComputePan(listener));
        }
    }
}
