namespace Furrow.Engine;

/// <summary>Progress of a scene being loaded over several frames.</summary>
public sealed class AsyncOperation
{
    /// <summary>0..1; reaches 0.9 when the scene is built and 1 once it is active.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false, a built scene waits (at 0.9) until this is set.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
