using System.Buffers.Binary;

namespace Kelvaro.Desktop.Text;

/// <summary>
/// Checks a font file's table directory before the rasteriser reads it. The rasteriser follows the offsets it finds
/// without bounds checks, so a damaged or foreign file would make it read outside the file and crash the process
/// instead of failing with an error.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>The tables the rasteriser reads at fixed places, with the bytes it reads of each.</summary>
    private static readonly (string Tag, int MinLength)[] Required = [("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 0)];

    /// <summary>One line for each font in the content folder's fonts/ that the window could not use.</summary>
    public static IEnumerable<string> CheckFolder(string contentRoot)
    {
        string dir = Path.Combine(contentRoot, "fonts");
        if (!Directory.Exists(dir)) yield break;
        foreach (string file in Directory.EnumerateFiles(dir).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal))
        {
            string? problem;
            try
            {
                problem = Problem(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "cannot be read: " + e.Message;
            }
            if (problem is not null) yield return $"fonts/{Path.GetFileName(file)}: {problem}";
        }
    }

    /// <summary>What is wrong with the file, or null when its tables all lie inside it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "the file is too short to be a font";
        int start = 0;
        if (U32(data, 0) == Tag("ttcf"))
        {
            if (data.Length < 16 || U32(data, 8) == 0) return "the font collection holds no font";
            uint first = U32(data, 12);
            if (first > data.Length - 12) return "the font collection's first font lies outside the file";
            start = (int)first;
        }
        uint version = U32(data, start);
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO")) return "the file is not a TrueType or OpenType font";
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        if (count == 0 || start + 12L + 16L * count > data.Length) return "the font's table directory is cut short";

        long cmap = -1, cmapLength = 0;
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int r = start + 12 + 16 * i;
            string tag = TagText(U32(data, r));
            long offset = U32(data, r + 8), length = U32(data, r + 12);
            if (offset + length > data.Length) return $"the font's table '{tag}' lies outside the file";
            foreach (var (name, min) in Required)
            {
                if (tag != name) continue;
                if (length < min) return $"the font's table '{tag}' is cut short";
                found.Add(tag);
            }
            if (tag == "cmap") (cmap, cmapLength) = (offset, length);
        }
        foreach (var (name, _) in Required)
            if (!found.Contains(name)) return $"the font has no '{name}' table";

        // The character map's encoding records point at its subtables, which are read from where they point.
        int encodings = BinaryPrimitives.ReadUInt16BigEndian(data[(int)(cmap + 2)..]);
        if (4L + 8L * encodings > cmapLength) return "the font's character map is cut short";
        for (int i = 0; i < encodings; i++)
        {
            long sub = U32(data, (int)(cmap + 4 + 8 * i + 4));
            if (sub + 4 > cmapLength) return "the font's character map points outside itself";
        }
        return null;
    }

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string TagText(uint t) =>
        string.Create(4, t, static (span, v) =>
        {
            for (int i = 0; i < 4; i++)
            {
                char c = (char)((v >> (24 - 8 * i)) & 0xff);
                span[i] = c is >= ' ' and <= '~' ? c : '?';
            }
        });
}
