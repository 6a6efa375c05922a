using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Plays the audio service's click; wired next to buttons whose own operation makes no sound.</summary>
public class UiClick : Behaviour
{
    public void Play() => AudioController.instance?.PlayOnButtonClick();
}
