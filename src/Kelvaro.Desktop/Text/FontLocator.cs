using System.ComponentModel;
using System.Diagnostics;

namespace Kelvaro.Desktop.Text;

/// <summary>
/// Finds the font the game's text uses: <c>--font FILE</c>, else the face bundled with the content (Comfortaa in
/// <c>content/fonts</c>), else the same rounded face installed on the system, else DejaVu Sans, else the platform's
/// standard sans-serif. Each system face is asked of fontconfig (<c>fc-match</c>) when it is there, else looked for by
/// file name in the known font folders; neither is asked while a font before it is there.
/// </summary>
public sealed class FontLocator
{
    public const string NoFontMessage = "no font found: install fonts-dejavu-core or fonts-comfortaa, or pass --font FILE";

    /// <summary>A face: the fontconfig family (null: take whatever fontconfig calls sans-serif) and file names to scan for.</summary>
    internal sealed record Face(string Name, string? Family, string[] RegularFiles, string[] BoldFiles);

    internal static readonly Face[] Faces =
    [
        new("Comfortaa", "Comfortaa", ["Comfortaa-Regular.ttf", "Comfortaa[wght].ttf", "Comfortaa-VariableFont_wght.ttf", "Comfortaa.ttf"], ["Comfortaa-Bold.ttf"]),
        new("DejaVu Sans", "DejaVu Sans", ["DejaVuSans.ttf"], ["DejaVuSans-Bold.ttf"]),
        new("sans-serif", null,
            ["segoeui.ttf", "arial.ttf", "Arial.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Helvetica.ttf"],
            ["segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Helvetica-Bold.ttf"]),
    ];

    /// <summary>The regular and bold files bundled with the game (content/fonts).</summary>
    public const string BundledRegular = "Comfortaa-Regular.ttf", BundledBold = "Comfortaa-Bold.ttf";

    private Dictionary<string, string>? scanned;

    /// <summary>The content's font folder, searched before the system's; null when there is none.</summary>
    public string? BundledFolder { get; init; }

    /// <summary>Runs fontconfig for a pattern and returns "family\tfile", or null when fontconfig is not there.</summary>
    public Func<string, string?> FontConfig { get; init; } = RunFcMatch;

    /// <summary>Folders searched (with their subfolders) when fontconfig does not answer, first folder first.</summary>
    public IReadOnlyList<string> Folders { get; init; } = DefaultFolders();

    /// <summary>The fonts to use, or null (then text is not drawn and <see cref="NoFontMessage"/> says what to install).</summary>
    public FontFiles? Find(string? explicitFile, Action<string> warn) => Candidates(explicitFile, warn).FirstOrDefault();

    /// <summary>
    /// The fonts that may be used, best first, found one at a time as they are asked for: the renderer takes the first
    /// it can load, so a damaged file falls back to the next.
    /// </summary>
    public IEnumerable<FontFiles> Candidates(string? explicitFile, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (!string.IsNullOrEmpty(explicitFile))
        {
            if (File.Exists(explicitFile)) yield return new FontFiles(explicitFile, explicitFile, explicitFile + " (--font)");
            else warn($"The font file '{explicitFile}' given with --font does not exist; the game's own font is used instead.");
        }
        if (BundledFolder is { } dir && Path.Combine(dir, BundledRegular) is var regular && File.Exists(regular))
        {
            string bold = Path.Combine(dir, BundledBold);
            yield return new FontFiles(regular, File.Exists(bold) ? bold : regular, "Comfortaa (bundled)");
        }
        foreach (var face in Faces)
        {
            var found = FromFontConfig(face) ?? FromFolders(face);
            if (found is not null) yield return found;
        }
    }

    private FontFiles? FromFontConfig(Face face)
    {
        string? regular = Match(face.Family ?? "sans-serif", face.Family);
        if (regular is null) return null;
        string bold = Match((face.Family ?? "sans-serif") + ":bold", face.Family) ?? regular;
        return new FontFiles(regular, bold, $"{face.Name} (fontconfig)");
    }

    /// <summary>The file fontconfig picks, if it really is the family asked for (fontconfig always answers with something).</summary>
    private string? Match(string pattern, string? family)
    {
        string? answer = FontConfig(pattern);
        if (string.IsNullOrWhiteSpace(answer)) return null;
        int tab = answer.IndexOf('\t', StringComparison.Ordinal);
        if (tab < 0) return null;
        string families = answer[..tab], file = answer[(tab + 1)..].Trim();
        if (family is not null && !families.Split(',').Any(f => string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase))) return null;
        return Usable(file) ? file : null;
    }

    private FontFiles? FromFolders(Face face)
    {
        var index = scanned ??= Scan(Folders);
        string? regular = face.RegularFiles.Select(n => index.GetValueOrDefault(n.ToLowerInvariant())).FirstOrDefault(p => p is not null);
        if (regular is null) return null;
        string bold = face.BoldFiles.Select(n => index.GetValueOrDefault(n.ToLowerInvariant())).FirstOrDefault(p => p is not null) ?? regular;
        return new FontFiles(regular, bold, $"{face.Name} ({Path.GetDirectoryName(regular)})");
    }

    /// <summary>Lower-case file name → its path, the first folder winning.</summary>
    internal static Dictionary<string, string> Scan(IEnumerable<string> folders)
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.System };
        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (string file in Directory.EnumerateFiles(folder, "*", options).Order(StringComparer.Ordinal))
                {
                    if (Usable(file)) index.TryAdd(Path.GetFileName(file).ToLowerInvariant(), file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return index;
    }

    /// <summary>TrueType and OpenType files; collections (.ttc) need a face index the rasteriser does not take.</summary>
    private static bool Usable(string file)
    {
        string ext = Path.GetExtension(file);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(file);
    }

    public static IReadOnlyList<string> DefaultFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var list = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts, Environment.SpecialFolderOption.DoNotVerify);
        list.Add(string.IsNullOrEmpty(windows) ? @"C:\Windows\Fonts" : windows);
        list.Add("/Library/Fonts");
        list.Add("/System/Library/Fonts");
        return list;
    }

    private static string? RunFcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{family}\t%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Win32Exception)
        {
            return null; // no fontconfig on this system
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
