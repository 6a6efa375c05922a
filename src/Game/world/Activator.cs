using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Switches <see cref="Target"/> on when its own object is created (scenery kept off in the template).</summary>
public sealed class Activator : Behaviour
{
    public GameObject? Target;

    protected override void Awake()
    {
        if (Target is { IsAlive: true } t)
            t.SetActive(true);
    }
}
