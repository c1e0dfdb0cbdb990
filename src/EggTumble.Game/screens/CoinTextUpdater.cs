using System.Collections;
using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Keeps a label showing the coin balance while enabled. An addition jumps the label to the new
/// balance; a spending counts it down to the balance over about a second. Shown again, it repaints
/// itself from the profile a tenth of a second later.
/// </summary>
public class CoinTextUpdater : Behaviour
{
    public Text? txtCoins;

    protected override void OnEnable()
    {
        UserProfile.OnCoinsUpdated += OnCoinsUpdatedEvent;
        Invoke(nameof(UpdateCoin), 0.1f);
    }

    protected override void OnDisable() => UserProfile.OnCoinsUpdated -= OnCoinsUpdatedEvent;

    public void UpdateCoin() => OnCoinsUpdatedEvent(UserProfile.CoinBalance, false);

    public void OnCoinsUpdatedEvent(int currentBalance, bool isDeduct)
    {
        if (txtCoins == null) return;
        if (isDeduct)
        {
            StartCoroutine(UpdateCoinCount());
            return;
        }
        txtCoins.text = Decimal(currentBalance);
    }

    /// <summary>
    /// Counts from the label's value to the live balance: the first frame shows the start value,
    /// each later one trunc(lerp(start, balance, t)), and once t reaches 1 the exact balance. A label
    /// that does not hold a whole number is left alone.
    /// </summary>
    public IEnumerator UpdateCoinCount()
    {
        if (txtCoins == null || !int.TryParse(txtCoins.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int start))
            yield break;
        float t = 0f;
        while (t < 1f)
        {
            txtCoins.text = Decimal(CountValue(start, UserProfile.CoinBalance, t));
            yield return null;
            t += Time.deltaTime;
        }
        txtCoins.text = Decimal(UserProfile.CoinBalance);
        yield return null;
    }

    /// <summary>trunc(a + (b − a) × t) in single precision, t clamped to [0, 1].</summary>
    public static int CountValue(int from, int to, float t)
    {
        t = MathUtil.Clamp01(t);
        return (int)((float)from + ((float)to - (float)from) * t);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
