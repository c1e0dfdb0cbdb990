using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The panel after a loss: the retry and home buttons, held back for half a second. Both reload
/// the game scene, which replays the same level since a loss stores no progress.
/// </summary>
public class LevelFailedScreen : Behaviour
{
    public GameObject Button_Retry = null!;
    public GameObject Button_Home = null!;

    /// <summary>Passed to the wallet when the panel goes away; nothing gives it a value.</summary>
    private int coinValue = 0;

    protected override void OnEnable()
    {
        Button_Retry.SetActive(false);
        Button_Home.SetActive(false);
        Invoke(nameof(EnableNextButton), 0.5f);
    }

    public void EnableNextButton()
    {
        Button_Retry.SetActive(true);
        Button_Home.SetActive(true);
    }

    protected override void OnDisable() => UserProfile.AddCoins(coinValue);

    public void OnRetryButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        SceneManager.LoadScene(0);
    }

    public void OnHomeButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        SceneManager.LoadScene(0);
    }
}
