using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Makes the light on its object the scene's sun while it is active (the renderer draws one directional
/// light), and hands the sun back when it goes: the showroom is lit by its own lamp, the farm by the sky.
/// </summary>
public class StageLight : Behaviour
{
    private Light? _previous;
    private bool _installed;

    protected override void OnEnable()
    {
        var own = GetComponent<Light>();
        if (own is null)
            return;
        _previous = RenderSettings.sun;
        RenderSettings.sun = own;
        _installed = true;
    }

    protected override void OnDisable()
    {
        if (!_installed)
            return;
        _installed = false;
        if (RenderSettings.sun == GetComponent<Light>())
            RenderSettings.sun = _previous is { IsAlive: true } ? _previous : null;
        _previous = null;
    }
}
