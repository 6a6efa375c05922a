using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Hides the object it sits on; wired to close buttons.</summary>
public class PanelCloser : Behaviour
{
    public void Close() => gameObject.SetActive(false);
}
