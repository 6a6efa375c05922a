using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The privacy notice: shown until the player accepts it once ("Privacy" = 1).</summary>
public class PrivacyPolicy : Behaviour
{
    protected override void Awake() => gameObject.SetActive(!PlayerPrefs.HasKey(PrefKeys.Privacy));

    public void OnClickAccept()
    {
        gameObject.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.Privacy, 1);
        AudioController.instance?.PlayOnButtonClick();
    }
}
