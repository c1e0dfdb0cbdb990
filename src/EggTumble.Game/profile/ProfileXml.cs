using System.Text;
using System.Xml;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// How the profile documents are read and written as text, so that whatever loads can be saved
/// again and nothing a stored file holds can make a save cost more than the file itself:
/// <list type="bullet">
/// <item>Character references that XML 1.0 forbids (<c>&amp;#1;</c>, <c>&amp;#xFFFE;</c>) load, as
/// they always did, and are written back as the same references. A lone surrogate cannot be written
/// at all; it is stored as U+FFFD, the character a reader shows for it anyway.</item>
/// <item>A document nested deeper than <see cref="MaxDepth"/> is refused at load (set aside as
/// unreadable): the templates need three levels, and indentation grows with depth.</item>
/// <item>Document types are skipped, so no entity is ever expanded; a reference to one is an error.</item>
/// </list>
/// </summary>
internal static class ProfileXml
{
    /// <summary>Deepest element nesting a stored document may have (the root is level 1).</summary>
    public const int MaxDepth = 32;

    private static readonly XmlReaderSettings reading = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        CheckCharacters = false,
    };

    private static readonly XmlWriterSettings writing = new()
    {
        Indent = true,
        OmitXmlDeclaration = true,
        NewLineChars = "\n",
        CheckCharacters = false,
    };

    /// <summary>Parses a document; throws <see cref="XmlException"/> for text that is not well-formed or nested too deep.</summary>
    public static XmlDocument Parse(string text)
    {
        using (var scan = XmlReader.Create(new StringReader(text), reading))
            while (scan.Read())
                if (scan.Depth >= MaxDepth && scan.NodeType == XmlNodeType.Element)
                {
                    var at = (IXmlLineInfo)scan;
                    throw new XmlException($"elements are nested deeper than {MaxDepth} levels", null, at.LineNumber, at.LinePosition);
                }
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), reading)) doc.Load(reader);
        return doc;
    }

    /// <summary>The document's stored text form: indented, without a declaration.</summary>
    public static string ToText(XmlDocument doc)
    {
        if (MendLoneSurrogates(doc) is int mended and > 0)
            Log.Error($"the profile document held {mended} text value(s) with a lone surrogate; stored with U+FFFD in its place");
        var sb = new StringBuilder();
        using (var w = XmlWriter.Create(sb, writing)) doc.Save(w);
        return sb.ToString();
    }

    /// <summary>Replaces every lone surrogate in attribute values and text by U+FFFD; returns how many values changed.</summary>
    private static int MendLoneSurrogates(XmlNode node)
    {
        int mended = 0;
        if (node.Attributes is { } attributes)
            foreach (XmlAttribute a in attributes)
                if (Mended(a.Value) is { } value) { a.Value = value; mended++; }
        for (var child = node.FirstChild; child is not null; child = child.NextSibling)
        {
            if (child is XmlCharacterData data)
            {
                if (Mended(data.Data) is { } value) { data.Data = value; mended++; }
            }
            else mended += MendLoneSurrogates(child);
        }
        return mended;
    }

    private static string? Mended(string text)
    {
        int bad = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            bad = i;
            break;
        }
        if (bad < 0) return null;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); continue; }
            sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }
}
