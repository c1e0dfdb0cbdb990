using System.Globalization;
using System.Xml;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.Tests;

/// <summary>Reads the player's encrypted profile documents the way the game stores them.</summary>
internal static class StoredProfile
{
    /// <summary>The decrypted document in <paramref name="file"/>, under the key the settings of its own data directory give.</summary>
    public static XmlDocument Read(string file)
    {
        using var context = new EngineContext().Install();
        DataDirectory.Path = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var doc = new XmlDocument();
        doc.LoadXml(DataEncryptor.Decrypt(File.ReadAllText(file)));
        return doc;
    }

    /// <summary>The whole-number "value" of one of the document's top elements ("CoinValue", "UserLevel").</summary>
    public static int Value(XmlDocument doc, string element)
        => int.Parse(doc.DocumentElement![element]!.GetAttribute("value"), CultureInfo.InvariantCulture);
}
