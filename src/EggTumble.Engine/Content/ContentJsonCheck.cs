using System.Text;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// Finds where in a scene or template file a fault lies that the parsed document cannot tell by
/// itself: a syntax error (such as <c>-Infinity</c> for a number), or text that is not valid
/// UTF-8 or holds a lone surrogate escape. It reads the file token by token, keeping track of the
/// object path ("Root/Kid", from the "name" of each entry of "objects" and "children") and of the
/// field ("position", or "Type.field" inside a component), and reports the first fault as a
/// <see cref="ContentException"/>.
/// </summary>
internal static class ContentJsonCheck
{
    public static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private enum Kind { Other, Node, Component }

    private sealed class Frame
    {
        public bool IsArray;
        public Kind Kind;
        public string? Name;
        public string? Type;
        public string? Property;
        public int Index = -1;
    }

    /// <summary>
    /// True when every byte is valid UTF-8 and no <c>\uD800</c>..<c>\uDFFF</c> escape is present: the
    /// common case, in which text values cannot fail to read and no walk is needed.
    /// </summary>
    public static bool TextIsPlain(ReadOnlySpan<byte> bytes)
    {
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return false;
        for (int i = 0; ; i += 2)
        {
            int k = bytes[i..].IndexOf((byte)'\\');
            if (k < 0) break;
            i += k;
            if (i + 2 < bytes.Length && bytes[i + 1] == (byte)'u' && (bytes[i + 2] | 0x20) == (byte)'d') return false;
            if (i + 2 >= bytes.Length) break;
        }
        return true;
    }

    /// <summary>Throws a content error at the first syntax or text fault of the file; returns quietly when there is none.</summary>
    public static void ThrowFirstFault(string file, ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        var stack = new List<Frame>();
        try
        {
            while (reader.Read())
            {
                var top = stack.Count > 0 ? stack[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (top is { IsArray: true }) top.Index++;
                        stack.Add(new Frame { IsArray = reader.TokenType == JsonTokenType.StartArray, Kind = KindOfNewObject(stack, reader.TokenType) });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        if (stack.Count > 0 && !stack[^1].IsArray) stack[^1].Property = null;
                        break;
                    case JsonTokenType.PropertyName:
                        top!.Property = Encoding.UTF8.GetString(reader.ValueSpan);
                        if (!TryText(ref reader, out _)) throw Fault(file, stack, "a field name is not valid text (invalid UTF-8 or a lone surrogate)");
                        break;
                    case JsonTokenType.String:
                        if (top is { IsArray: true }) top.Index++;
                        if (!TryText(ref reader, out var text)) throw Fault(file, stack, "text that is not valid UTF-8 or holds a lone surrogate");
                        if (top is { IsArray: false })
                        {
                            if (top.Kind == Kind.Node && top.Property == "name") top.Name = text;
                            if (top.Kind == Kind.Component && top.Property == "type") top.Type = text;
                            top.Property = null;
                        }
                        break;
                    default:
                        if (top is { IsArray: true }) top.Index++;
                        else if (top is not null) top.Property = null;
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            long line = e.LineNumber.GetValueOrDefault() + 1;
            throw Fault(file, stack, $"not valid JSON at line {line}: {FirstSentence(e.Message)}", e);
        }
    }

    private static Kind KindOfNewObject(List<Frame> stack, JsonTokenType token)
    {
        if (token != JsonTokenType.StartObject || stack.Count < 2) return Kind.Other;
        var array = stack[^1];
        var holder = stack[^2];
        if (!array.IsArray || holder.IsArray) return Kind.Other;
        if (holder.Property == "components" && holder.Kind == Kind.Node) return Kind.Component;
        if (holder.Property == "children" && holder.Kind == Kind.Node) return Kind.Node;
        if (holder.Property == "objects" && stack.Count == 2) return Kind.Node;
        return Kind.Other;
    }

    private static bool TryText(ref Utf8JsonReader reader, out string? text)
    {
        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static ContentException Fault(string file, List<Frame> stack, string problem, Exception? inner = null)
    {
        var path = new StringBuilder();
        string? field = null;
        for (int i = 0; i < stack.Count; i++)
        {
            var f = stack[i];
            if (f.Kind == Kind.Node)
            {
                if (path.Length > 0) path.Append('/');
                // A fault before the entry's name is read: name the entry by its place instead.
                path.Append(f.Name ?? $"[{IndexInParent(stack, i)}]");
                field = f.Property;
            }
            else if (f.Kind == Kind.Component)
                field = f.Property is null ? null : f.Type is null ? f.Property : $"{f.Type}.{f.Property}";
        }
        // A flat file (a material) has no objects: the field is the key at the top.
        if (path.Length == 0 && stack.Count > 0 && !stack[0].IsArray) field = stack[0].Property;
        return new ContentException(file, path.Length == 0 ? null : path.ToString(), field, problem, inner);
    }

    private static int IndexInParent(List<Frame> stack, int i) => i > 0 && stack[i - 1].IsArray ? stack[i - 1].Index : 0;

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }
}
