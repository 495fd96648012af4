using System.Text;

namespace Kelvaro.Tools.Tests;

/// <summary>
/// Compares what a generator wrote into a fresh folder with the committed content, byte for byte, and
/// describes every difference in a few lines: files that changed (and where), files generated but not
/// committed, committed files the generator no longer writes, and files written outside its own folders.
/// </summary>
internal static class ContentDrift
{
    private const int MaxListed = 20;

    /// <summary>Every file below <paramref name="dir"/>, as sorted '/'-separated relative paths.</summary>
    public static List<string> Files(string dir) =>
        !Directory.Exists(dir)
            ? []
            : Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Order(StringComparer.Ordinal)
                .ToList();

    /// <summary>An empty string when the committed files <paramref name="owns"/> accepts are exactly the generated ones.</summary>
    public static string Compare(string generated, string committed, Func<string, bool> owns)
    {
        var made = Files(generated);
        var madeSet = made.ToHashSet(StringComparer.Ordinal);
        var changed = new List<string>();
        var notCommitted = new List<string>();
        var outside = new List<string>();
        foreach (string f in made)
        {
            if (!owns(f))
            {
                outside.Add(f);
                continue;
            }

            string ours = Path.Combine(committed, f);
            if (!File.Exists(ours))
            {
                notCommitted.Add(f);
                continue;
            }

            string? where = FirstDifference(File.ReadAllBytes(Path.Combine(generated, f)), File.ReadAllBytes(ours));
            if (where is not null)
            {
                changed.Add($"{f} ({where})");
            }
        }

        var notGenerated = Files(committed).Where(f => owns(f) && !madeSet.Contains(f)).ToList();

        var report = new StringBuilder();
        List("differ from what the generator writes", changed, report);
        List("generated but not committed", notCommitted, report);
        List("committed but no longer generated (delete them, or generate them again)", notGenerated, report);
        List("written outside the generator's folders (give them an owner in ContentDriftTests)", outside, report);
        return report.ToString();
    }

    /// <summary>Null when equal; else the first differing line of a text file, or the first differing byte.</summary>
    public static string? FirstDifference(byte[] generated, byte[] committed)
    {
        if (generated.AsSpan().SequenceEqual(committed))
        {
            return null;
        }

        if (IsText(generated) && IsText(committed))
        {
            string[] a = Encoding.UTF8.GetString(generated).Split('\n');
            string[] b = Encoding.UTF8.GetString(committed).Split('\n');
            int line = 0;
            while (line < a.Length && line < b.Length && a[line] == b[line])
            {
                line++;
            }

            return $"line {line + 1}: generated {Quote(a, line)}, committed {Quote(b, line)}";
        }

        int i = generated.AsSpan().CommonPrefixLength(committed);
        return $"first difference at byte {i}; {generated.Length} bytes generated, {committed.Length} committed";
    }

    private static bool IsText(byte[] bytes) => Array.IndexOf(bytes, (byte)0) < 0;

    private static string Quote(string[] lines, int i)
    {
        if (i >= lines.Length)
        {
            return "(end of file)";
        }

        string s = lines[i].Trim();
        return "`" + (s.Length > 80 ? s[..80] + "..." : s) + "`";
    }

    private static void List(string what, List<string> files, StringBuilder report)
    {
        if (files.Count == 0)
        {
            return;
        }

        report.Append(files.Count).Append(' ').Append(what).Append(':').Append('\n');
        foreach (string f in files.Take(MaxListed))
        {
            report.Append("  ").Append(f).Append('\n');
        }

        if (files.Count > MaxListed)
        {
            report.Append("  ... and ").Append(files.Count - MaxListed).Append(" more\n");
        }
    }
}
