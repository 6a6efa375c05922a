using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The HUD's seed button: shown while the machine has a seed changer (a mounted seeder), it picks the next crop.</summary>
public partial class GameManager
{
    /// <summary>The HUD's seed button; the hub shows it while the seed changer slot is set.</summary>
    public GameObject? seedButton;

    /// <summary>The seed button's label, which names the crop being sown.</summary>
    public Text? seedLabel;

    /// <summary>The seed button: runs the machine's seed changer as it is now and names the new crop.</summary>
    public void ChangeSeed()
    {
        CheckDelegateValues();
        seedChangerDelegate?.Invoke();
        ShowSeed();
        PlayClick();
    }

    private void RefreshSeedButton()
    {
        SetActive(seedButton, seedChangerDelegate is not null);
        ShowSeed();
    }

    private void ShowSeed()
    {
        if (seedLabel is null || ActivePlayer is null || !Alive(ActivePlayer.game_Object))
            return;
        var seeder = ActivePlayer.game_Object.GetComponentInChildren<vo_Seeder>();
        seedLabel.text = seeder is null ? "SEED" : "SEED: " + seeder.seed.ToString().ToUpperInvariant();
    }
}
