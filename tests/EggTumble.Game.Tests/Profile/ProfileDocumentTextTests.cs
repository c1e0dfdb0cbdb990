/*
 * Checks which user documents the profile accepts, and that accepted ones survive being saved. The
 * tests store a document encrypted, boot a profile on it and then look at the balance, the
 * rewritten file and any set-aside copies. AddCoins serves as the trigger that writes the whole
 * document back. Nested builds documents of a given depth around the limit ProfileXml.MaxDepth,
 * and DepthOf measures the loaded result.
 */
using System.Text;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

/// <summary>What a stored user document may hold: whatever loads can be saved again, and nothing in it costs more than its size.</summary>
public sealed class ProfileDocumentTextTests : IDisposable
{
    private readonly ProfileFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The text goes into both an attribute and an element, since a writer escapes the two in
    /// separate places.
    /// </summary>
    private static string UserDocument(string desc) => $"""
        <UserData>
          <CoinValue value="70" />
          <UserLevel value="3" />
          <PlayerDressID value="1" OwenedDresses="1" />
          <Power id="1" value="2" Desc="{desc}" PowerValue="100" />
          <Note>{desc}</Note>
        </UserData>
        """;

    // Every kind of character XML 1.0 forbids, written as a reference: it loads, so it must save.
    // A lone surrogate cannot be written at all and comes back as U+FFFD.
    [Theory]
    [InlineData(0x1)]
    [InlineData(0x8)]
    [InlineData(0xB)]
    [InlineData(0x1F)]
    [InlineData(0xFFFE)]
    [InlineData(0xFFFF)]
    [InlineData(0xD800)]
    [InlineData(0xDC00)]
    public void A_document_holding_a_forbidden_character_saves_and_loads_again(int code)
    {
        string loaded = "Bomb" + (char)code;
        // UTF-8 has no encoding for half a surrogate pair, so the written file carries the
        // replacement character instead; the other codes must come back exactly.
        string readBack = char.IsSurrogate((char)code) ? "Bomb\uFFFD" : loaded;
        // As a reference the document is plain ASCII, so the character first appears when the
        // parser resolves it.
        fx.StoreEncrypted(fx.UserFile, UserDocument($"Bomb&#x{code:X};"));
        var p = fx.Boot();
        Assert.Equal(loaded, p.GetPowerDetails(1)!._powerDesc);

        UserProfile.AddCoins(5);
        Assert.Equal("75", fx.StoredValue("CoinValue"));

        var next = fx.Reload(p);
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
        Assert.Equal(75, UserProfile.CoinBalance);
        Assert.Equal(readBack, next.GetPowerDetails(1)!._powerDesc);
        Assert.Equal(readBack, next.xdoc_userData!.GetElementsByTagName("Note")[0]!.InnerText);
    }

    /// <summary>
    /// The root counts as level 1 and the loop adds depth - 1 more: Nested(3) puts two nested a
    /// elements inside UserData. CoinValue and UserLevel sit on level 2, so depth should be at
    /// least 2.
    /// </summary>
    private static string Nested(int depth)
    {
        var sb = new StringBuilder("<UserData><CoinValue value=\"9\" /><UserLevel value=\"4\" />");
        for (int i = 1; i < depth; i++) sb.Append("<a>");
        for (int i = 1; i < depth; i++) sb.Append("</a>");
        return sb.Append("</UserData>").ToString();
    }

    /// <summary>
    /// The first row is just one level past the limit. In the last, a holds 10 characters, b ten
    /// times a and c ten times b, so the reference to c stands for 1,000 characters.
    /// </summary>
    public static TheoryData<string, string> RefusedDocuments => new()
    {
        { "one level deeper than allowed", Nested(ProfileXml.MaxDepth + 1) },
        { "20,000 levels deep", Nested(20_000) },
        { "an entity of its own", "<!DOCTYPE UserData [<!ENTITY c \"9\">]><UserData><CoinValue value=\"&c;\" /></UserData>" },
        { "entities that expand to a billion", "<!DOCTYPE UserData [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><UserData><Power id=\"1\" Desc=\"&c;\" /></UserData>" },
    };

    [Theory]
    [MemberData(nameof(RefusedDocuments))]
    public void A_document_nested_too_deep_or_using_entities_is_set_aside_as_unreadable(string why, string xml)
    {
        fx.StoreEncrypted(fx.UserFile, xml);
        using var log = Log.Capture();
        fx.Boot();

        // 50 is the template's balance: the game starts afresh from it rather than with the 9 that
        // three of these documents carry.
        Assert.Equal(50, UserProfile.CoinBalance);
        var copy = Assert.Single(fx.SetAsideCopies("UserData.xml"));
        // The copy must hold the encrypted text exactly as it was stored, so nothing of the
        // player's document is lost.
        Assert.Equal(DataEncryptor.Encrypt(xml), File.ReadAllText(copy));
        Assert.Contains(log.Errors, e => e.StartsWith("UserData.xml could not be read", StringComparison.Ordinal));
        Assert.True(new FileInfo(fx.UserFile).Length < 2_000, why);
    }

    /// <summary>
    /// Together with the refused document one level deeper, this fixes the limit as inclusive. The
    /// size check guards against indentation on saving, which would make the text grow with the
    /// square of the depth.
    /// </summary>
    [Fact]
    public void A_document_at_the_deepest_allowed_nesting_loads_and_saves_at_its_own_size()
    {
        fx.StoreEncrypted(fx.UserFile, Nested(ProfileXml.MaxDepth));
        var p = fx.Boot();
        Assert.Equal(9, UserProfile.CoinBalance);
        UserProfile.AddCoins(1);
        var stored = ProfileFixture.Decrypted(fx.UserFile);
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
        Assert.Equal(ProfileXml.MaxDepth, DepthOf(p.xdoc_userData!.DocumentElement!));
        Assert.True(stored.Length < 4_000, $"{stored.Length} characters");
    }

    /// <summary>
    /// A document type alone is no ground for refusal; only the entity declarations in the refused
    /// documents are.
    /// </summary>
    [Fact]
    public void A_document_type_without_entities_still_loads()
    {
        fx.StoreEncrypted(fx.UserFile, "<!DOCTYPE UserData><UserData><CoinValue value=\"12\" /></UserData>");
        fx.Boot();
        Assert.Equal(12, UserProfile.CoinBalance);
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
    }

    /// <summary>
    /// Only elements add a level; text and other nodes count as 0, so an element b with text inside
    /// an element a gives 2.
    /// </summary>
    private static int DepthOf(XmlNode node)
    {
        int deepest = 0;
        foreach (XmlNode child in node.ChildNodes) deepest = Math.Max(deepest, DepthOf(child));
        return node is XmlElement ? deepest + 1 : deepest;
    }
}
