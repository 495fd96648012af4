/*
 * Pins down the order in which FontLocator chooses a regular and a bold file: an existing font
 * option, then the bundled face, then fontconfig and the font folders. Each test lays out files
 * under its own temporary root with Font, builds a locator, calls Find or Candidates and compares
 * the returned paths with those Font gave back. Warnings from the lookup land in a shared list, so
 * a test can also check what was reported or that nothing was.
 */
using Kelvaro.Desktop.Text;

namespace Kelvaro.Desktop.Tests.Text;

/// <summary>Font discovery over fake font folders (empty files with the right names) and a fake fontconfig.</summary>
public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own tree. Nothing
    /// exists on disk until Font is first called.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kelvaro-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a test that wrote no file still ends cleanly.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Returns the full path in the form the locator is expected to report, so tests can compare
    /// strings directly. Zero bytes are enough because these lookups go by file name; a test that
    /// loads the face needs a real font instead.
    /// </summary>
    private string Font(string folder, string relative)
    {
        string path = Path.Combine(root, folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, []);
        return path;
    }

    /// <summary>
    /// Without a fontConfig argument fontconfig answers null, which keeps the fonts of the machine
    /// running the tests out of the result. Folders keep the order given, and they need not exist.
    /// </summary>
    private FontLocator Locator(Func<string, string?>? fontConfig = null, params string[] folders) =>
        new() { FontConfig = fontConfig ?? (_ => null), Folders = folders.Select(f => Path.Combine(root, f)).ToList() };

    [Fact]
    public void The_rounded_face_comes_first_with_its_bold()
    {
        // DejaVu shares the folder with the rounded face, so folder order cannot decide this; only
        // the preference between faces can.
        Font("a", "dejavu/DejaVuSans.ttf");
        string reg = Font("a", "comfortaa/Comfortaa-Regular.ttf");
        string bold = Font("a", "comfortaa/Comfortaa-Bold.ttf");

        var f = Locator(null, "a").Find(null, warnings.Add);

        Assert.Equal((reg, bold), (f!.Regular, f.Bold));
        Assert.StartsWith("Comfortaa", f.Description, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_rounded_face_DejaVu_is_taken()
    {
        string reg = Font("a", "truetype/dejavu/DejaVuSans.ttf");
        // The bold lies in another folder than its regular, so the pair has to be matched across
        // folders. Liberation is there as a lower choice that must lose.
        string bold = Font("b", "DejaVuSans-Bold.ttf");
        Font("b", "LiberationSans-Regular.ttf");

        var f = Locator(null, "a", "b").Find(null, warnings.Add);

        Assert.Equal((reg, bold), (f!.Regular, f.Bold));
    }

    [Fact]
    public void Then_the_platform_sans_serif_and_a_face_without_bold_uses_its_regular()
    {
        // With no bold Arial present, the regular path is returned twice, so Bold can be used
        // without a null check. The .ttc collection must not be picked up in its place.
        string reg = Font("win", "arial.ttf");
        Font("win", "font.ttc");

        var f = Locator(null, "win").Find(null, warnings.Add);

        Assert.Equal((reg, reg), (f!.Regular, f.Bold));
    }

    [Fact]
    public void The_first_folder_wins_for_the_same_file()
    {
        string first = Font("one", "DejaVuSans.ttf");
        Font("two", "DejaVuSans.ttf");

        Assert.Equal(first, Locator(null, "one", "two").Find(null, warnings.Add)!.Regular);
    }

    [Fact]
    public void No_font_at_all_gives_nothing_and_the_message_says_what_to_install()
    {
        // Neither a text file nor a .ttc collection counts as a font, and a folder that does not
        // exist must be passed over without an exception.
        Font("a", "readme.txt");
        Font("a", "collection.ttc");

        Assert.Null(Locator(null, "a", "missing-folder").Find(null, warnings.Add));
        Assert.Contains("fonts-dejavu-core", FontLocator.NoFontMessage, StringComparison.Ordinal);
        Assert.Contains("--font FILE", FontLocator.NoFontMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void An_existing_font_option_wins_over_everything()
    {
        Font("a", "Comfortaa-Regular.ttf");
        // The name matches no known face and has a space and an .otf ending, so it can only be
        // found by its path. Having no bold partner, it serves as both faces.
        string mine = Font("mine", "Odd Face.otf");

        var f = Locator(null, "a").Find(mine, warnings.Add);

        Assert.Equal((mine, mine), (f!.Regular, f.Bold));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_missing_font_option_is_reported_and_a_system_font_used()
    {
        string reg = Font("a", "DejaVuSans.ttf");

        var f = Locator(null, "a").Find(Path.Combine(root, "nope.ttf"), warnings.Add);

        Assert.Equal(reg, f!.Regular);
        Assert.Contains("nope.ttf", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_bundled_face_wins_over_the_system_and_fontconfig_is_not_asked()
    {
        string reg = Font("content/fonts", FontLocator.BundledRegular);
        string bold = Font("content/fonts", FontLocator.BundledBold);
        Font("a", "Comfortaa-Regular.ttf");
        var asked = new List<string>();
        // The fake fontconfig notes each pattern it is asked for, so the empty list at the end
        // proves that neither of the two lookups reached it.
        var locator = new FontLocator { BundledFolder = Path.Combine(root, "content/fonts"), FontConfig = p => { asked.Add(p); return null; }, Folders = [Path.Combine(root, "a")] };

        var f = locator.Find(null, warnings.Add);
        // A missing option falls back to the bundled face, not straight to the system, and adds
        // the one warning; the first lookup adds none.
        var missingOption = locator.Find(Path.Combine(root, "nope.ttf"), warnings.Add);

        Assert.Equal((reg, bold), (f!.Regular, f.Bold));
        Assert.Equal(reg, missingOption!.Regular);
        Assert.Empty(asked);
        Assert.Contains("nope.ttf", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_candidates_go_on_past_the_bundled_face_to_the_system_ones()
    {
        string bundled = Font("content/fonts", FontLocator.BundledRegular);
        string system = Font("a", "DejaVuSans.ttf");
        var locator = new FontLocator { BundledFolder = Path.Combine(root, "content/fonts"), FontConfig = _ => null, Folders = [Path.Combine(root, "a")] };

        // Comparing the whole sequence checks both the order and that nothing else is offered. A
        // caller can so move on to the system font when the bundled one will not load.
        Assert.Equal([bundled, system], locator.Candidates(null, warnings.Add).Select(c => c.Regular));
    }

    [Fact]
    public void Fontconfig_is_asked_first_and_its_answer_is_checked_against_the_family()
    {
        string fcReg = Font("fc", "Comfortaa-Regular.ttf");
        string fcBold = Font("fc", "Comfortaa-Bold.ttf");
        Font("folders", "Comfortaa-Regular.ttf");
        var asked = new List<string>();
        // An answer is the family names, separated by commas, then a tab and the path. The bold
        // answer names two families and must still be accepted as Comfortaa.
        string? Fc(string pattern)
        {
            asked.Add(pattern);
            return pattern switch
            {
                "Comfortaa" => "Comfortaa\t" + fcReg,
                "Comfortaa:bold" => "Comfortaa,Comfortaa Bold\t" + fcBold,
                _ => null,
            };
        }

        var f = Locator(Fc, "folders").Find(null, warnings.Add);

        Assert.Equal((fcReg, fcBold), (f!.Regular, f.Bold));
        // Exactly two questions, regular then bold: once the face is found no other family is
        // asked for, and the copy in the folder is not used.
        Assert.Equal(["Comfortaa", "Comfortaa:bold"], asked);
    }

    [Fact]
    public void A_fontconfig_stand_in_for_a_missing_face_is_not_taken_for_it()
    {
        // fontconfig always answers; asked for Comfortaa without it, it names DejaVu.
        string dejavu = Font("fc", "DejaVuSans.ttf");
        string dejavuBold = Font("fc", "DejaVuSans-Bold.ttf");
        string? Fc(string pattern) => pattern.EndsWith(":bold", StringComparison.Ordinal) ? "DejaVu Sans\t" + dejavuBold : "DejaVu Sans\t" + dejavu;

        // No folders are given, so the DejaVu paths can only come from fontconfig, once the lookup
        // reaches the family that its answer really names.
        var f = Locator(Fc).Find(null, warnings.Add);

        Assert.Equal((dejavu, dejavuBold), (f!.Regular, f.Bold));
        Assert.StartsWith("DejaVu Sans", f.Description, StringComparison.Ordinal);
    }
}
