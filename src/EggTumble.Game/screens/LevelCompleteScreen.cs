using System.Globalization;
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The panel after a win: the level number, turning rays behind the caption, and the next and
/// home buttons, held back for half a second. Both buttons reload the game scene; the level
/// manager has already stored the progress.
/// </summary>
public class LevelCompleteScreen : Behaviour
{
    public GameObject Button_Next = null!;
    public GameObject Button_Home = null!;
    public Text Text_LevelNumber = null!;
    public Transform Image_Rays = null!;

    /// <summary>
    /// Passed to the wallet when the panel goes away; nothing gives it a value. The win's reward is
    /// paid by the coin stream of the panel (<see cref="CoinCollectAnimation"/>), so this stays 0
    /// and a win is paid exactly once.
    /// </summary>
    private int coinValue = 0;

    /// <summary>Kept between showings within a scene and never wrapped.</summary>
    private Vector3 rotationVector = Vector3.Zero;

    /// <summary>Degrees per second; one turn every six seconds, clockwise on screen.</summary>
    private const float RaysDegreesPerSecond = 60f;

    protected override void OnEnable()
    {
        int n = UserProfile.UserCurrentLevel - 1;
        Text_LevelNumber.text = LevelCaption(n);
        Button_Next.SetActive(false);
        Button_Home.SetActive(false);
        Invoke(nameof(EnableNextButton), 0.5f);
    }

    /// <summary>"LEVEL - 0" before a value up to 9, "LEVEL - " before larger ones.</summary>
    public static string LevelCaption(int n)
        => (n <= 9 ? "LEVEL - 0" : "LEVEL - ") + n.ToString(CultureInfo.InvariantCulture);

    public void EnableNextButton()
    {
        Button_Next.SetActive(true);
        Button_Home.SetActive(true);
    }

    protected override void Update()
    {
        rotationVector -= new Vector3(0, 0, RaysDegreesPerSecond * Time.deltaTime);
        Image_Rays.rotation = MathUtil.FromEuler(rotationVector);
    }

    protected override void OnDisable() => UserProfile.AddCoins(coinValue);

    public void OnNextButtonPressed()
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
