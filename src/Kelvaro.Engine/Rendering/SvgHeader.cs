using System.Globalization;
using System.Text;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// Reads the attributes of an SVG file's top element, which is all a scene load needs of it (its size). A small scanner
/// over the start of the file rather than an XML reader: loading the XML library costs a start more than every sprite of
/// a scene takes to read. It skips what may come before the element (a byte order mark, the XML declaration and other
/// processing instructions, comments, a document type declaration with its internal subset) and decodes the five
/// predefined entities and character references in attribute values. Anything else it cannot read is an
/// <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
internal static class SvgHeader
{
    /// <summary>How much of a file may come before the end of its top element's start tag.</summary>
    internal const int MaxHeaderBytes = 1 << 20;

    /// <summary>How much of a file is read first: enough for the start tag of any sprite the game ships.</summary>
    private const int FirstRead = 8192;

    /// <summary>The top element's local name and attributes of the file at <paramref name="path"/>.</summary>
    public static (string Element, Dictionary<string, string> Attributes) Read(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = f.Length;
        var buffer = new byte[(int)Math.Min(length, FirstRead)];
        int n = Fill(f, buffer, 0);
        try
        {
            return Parse(Decode(buffer.AsSpan(0, n)));
        }
        catch (InvalidDataException) when (n < length && n < MaxHeaderBytes)
        {
            // The start tag may go on past what was read: read on, as far as a start may reach.
            Array.Resize(ref buffer, (int)Math.Min(length, MaxHeaderBytes));
            n = Fill(f, buffer, n);
            return Parse(Decode(buffer.AsSpan(0, n)));
        }
    }

    private static int Fill(FileStream f, byte[] buffer, int n)
    {
        int read;
        while (n < buffer.Length && (read = f.Read(buffer, n, buffer.Length - n)) > 0) n += read;
        return n;
    }

    /// <summary>UTF-8 unless a byte order mark says UTF-16.</summary>
    internal static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    internal static (string Element, Dictionary<string, string> Attributes) Parse(string text)
    {
        int i = 0;
        while (true)
        {
            SkipSpace(text, ref i);
            if (i >= text.Length) throw new InvalidDataException("the file holds no element");
            if (text[i] != '<') throw new InvalidDataException($"unexpected text before the top element at character {i + 1}");
            if (At(text, i, "<?")) i = After(text, i + 2, "?>", "a processing instruction");
            else if (At(text, i, "<!--")) i = After(text, i + 4, "-->", "a comment");
            else if (At(text, i, "<!DOCTYPE")) i = AfterDoctype(text, i + 9);
            else break;
        }
        i++;
        string name = Name(text, ref i);
        if (name.Length == 0) throw new InvalidDataException($"an element without a name at character {i + 1}");
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            bool spaced = SkipSpace(text, ref i);
            if (i >= text.Length) throw new InvalidDataException($"the start tag of <{name}> does not end");
            if (text[i] == '>' || At(text, i, "/>")) break;
            if (!spaced) throw new InvalidDataException($"no space before an attribute of <{name}> at character {i + 1}");
            string attribute = Name(text, ref i);
            if (attribute.Length == 0) throw new InvalidDataException($"unexpected '{text[i]}' in the start tag of <{name}> at character {i + 1}");
            SkipSpace(text, ref i);
            if (i >= text.Length || text[i] != '=') throw new InvalidDataException($"attribute '{attribute}' of <{name}> has no value");
            i++;
            SkipSpace(text, ref i);
            if (i >= text.Length || text[i] is not ('"' or '\'')) throw new InvalidDataException($"attribute '{attribute}' of <{name}> has no quoted value");
            char quote = text[i++];
            int end = text.IndexOf(quote, i);
            if (end < 0) throw new InvalidDataException($"attribute '{attribute}' of <{name}> does not end");
            if (!attributes.TryAdd(attribute, Unescape(text.AsSpan(i, end - i), attribute)))
                throw new InvalidDataException($"attribute '{attribute}' of <{name}> is given twice");
            i = end + 1;
        }
        int colon = name.IndexOf(':', StringComparison.Ordinal);
        return (colon < 0 ? name : name[(colon + 1)..], attributes);
    }

    private static bool At(string text, int i, string what) => string.CompareOrdinal(text, i, what, 0, what.Length) == 0;

    private static int After(string text, int from, string end, string what)
    {
        int at = text.IndexOf(end, from, StringComparison.Ordinal);
        if (at < 0) throw new InvalidDataException($"{what} before the top element does not end");
        return at + end.Length;
    }

    /// <summary>Past a document type declaration, whose internal subset (in brackets) may hold quoted '>' and comments.</summary>
    private static int AfterDoctype(string text, int i)
    {
        int depth = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c is '"' or '\'')
            {
                int end = text.IndexOf(c, i + 1);
                if (end < 0) break;
                i = end + 1;
                continue;
            }
            if (At(text, i, "<!--"))
            {
                i = After(text, i + 4, "-->", "a comment");
                continue;
            }
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == '>' && depth <= 0) return i + 1;
            i++;
        }
        throw new InvalidDataException("the document type declaration does not end");
    }

    private static bool SkipSpace(string text, ref int i)
    {
        int from = i;
        while (i < text.Length && text[i] is ' ' or '\t' or '\r' or '\n') i++;
        return i > from;
    }

    private static string Name(string text, ref int i)
    {
        int from = i;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] is '_' or ':' or '-' or '.')) i++;
        return text[from..i];
    }

    /// <summary>An attribute's value as an XML reader gives it: references decoded, each tab or line break a space.</summary>
    private static string Unescape(ReadOnlySpan<char> value, string attribute)
    {
        if (value.IndexOfAny("&<\t\r\n") < 0) return value.ToString();
        var sb = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '<') throw new InvalidDataException($"attribute '{attribute}' holds a '<'");
            if (c == '\r' && i + 1 < value.Length && value[i + 1] == '\n') continue; // a line break is one space
            if (c is '\t' or '\r' or '\n')
            {
                sb.Append(' ');
                continue;
            }
            if (c != '&')
            {
                sb.Append(c);
                continue;
            }
            int semi = value[i..].IndexOf(';');
            if (semi < 2) throw new InvalidDataException($"attribute '{attribute}' holds a '&' that starts no reference");
            var entity = value.Slice(i + 1, semi - 1);
            if (entity is "amp") sb.Append('&');
            else if (entity is "lt") sb.Append('<');
            else if (entity is "gt") sb.Append('>');
            else if (entity is "quot") sb.Append('"');
            else if (entity is "apos") sb.Append('\'');
            else if (entity[0] == '#' && CharCode(entity[1..]) is int code) sb.Append(char.ConvertFromUtf32(code));
            else throw new InvalidDataException($"attribute '{attribute}' refers to the unknown entity '&{entity};'");
            i += semi;
        }
        return sb.ToString();
    }

    private static int? CharCode(ReadOnlySpan<char> digits)
    {
        bool hex = digits.Length > 1 && digits[0] == 'x';
        bool ok = hex
            ? int.TryParse(digits[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v)
            : int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out v);
        return ok && v is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? v : null;
    }
}
