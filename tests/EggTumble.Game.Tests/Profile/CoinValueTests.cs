/*
 * Checks how the profile treats coin values at and beyond the limits of int. The tests write an
 * encrypted user document, boot a profile that loads it, change the coins through the static
 * UserProfile methods, then compare the balance in memory or the logged errors with the value
 * decrypted from the file. The document must be stored before Boot, since the load happens there.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

/// <summary>A stored coin value the game cannot read is kept, and coin sums stop at the ends of the range.</summary>
public sealed class CoinValueTests : IDisposable
{
    private readonly ProfileFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static string UserDocument(string coins) => $"""
        <UserData>
          <CoinValue value="{coins}" />
          <UserLevel value="1" />
        </UserData>
        """;

    /// <summary>
    /// The first two values lie one step outside int at either end, the third is far outside, and
    /// the last two are not whole numbers.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    [InlineData("lots")]
    [InlineData("1.5")]
    public void An_unreadable_coin_value_is_logged_and_kept_through_coin_changes(string stored)
    {
        fx.StoreEncrypted(fx.UserFile, UserDocument(stored));
        // Capture starts before Boot because the first expected error is logged during the load.
        using var log = Log.Capture();
        var p = fx.Boot();
        Assert.Contains(log.Errors, e => e.Contains($"CoinValue holds \"{stored}\"", StringComparison.Ordinal) && e.Contains("kept as it is", StringComparison.Ordinal));

        UserProfile.AddCoins(10);
        UserProfile.DeductCoins(3);
        Assert.Equal(stored, fx.StoredValue("CoinValue"));
        Assert.Contains(log.Errors, e => e.StartsWith("the coin change is not stored", StringComparison.Ordinal));

        // A second load must keep the same text too, and must not treat one bad value as a reason
        // to set the whole document aside.
        fx.Reload(p);
        Assert.Equal(stored, fx.StoredValue("CoinValue"));
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
    }

    /// <summary>
    /// In the first row 2147483642 + 10 would wrap to -2147483644; the balance must stop at
    /// 2147483647. The third row adds a negative amount, so the lower end holds for AddCoins as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void Adding_past_the_largest_balance_stops_there_instead_of_wrapping(int start, int add, int expected)
    {
        fx.StoreEncrypted(fx.UserFile, UserDocument(start.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        fx.Boot();
        UserProfile.AddCoins(add);
        Assert.Equal(expected, UserProfile.CoinBalance);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), fx.StoredValue("CoinValue"));
    }

    [Fact]
    public void Spending_past_the_smallest_balance_stops_there()
    {
        // This balance is 8 above int.MinValue, so taking 100 would wrap round to 2147483556.
        fx.StoreEncrypted(fx.UserFile, UserDocument("-2147483640"));
        fx.Boot();
        UserProfile.DeductCoins(100);
        Assert.Equal(int.MinValue, UserProfile.CoinBalance);
        Assert.Equal("-2147483648", fx.StoredValue("CoinValue"));
    }
}
