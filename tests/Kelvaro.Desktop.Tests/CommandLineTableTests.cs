/*
 * Starts the desktop program in child processes and judges only what a caller sees, its exit code
 * and standard error. One table holds wrong command lines, which must end with 64. The other names
 * ways to damage the content: Break applies one to a linked copy, then check and run are both
 * started on that copy and must end with 2. OneLine holds the rules for a single-line error, used
 * for wrong command lines and for run. The texts in the tables are compared by ordinal, so
 * rewording a message in the program means changing its row here.
 */
using System.Text.Json.Nodes;
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests;

/// <summary>
/// The real executable, as a player or a script starts it, with a wrong command line or broken content: the exit code
/// says which (64, 2), standard error holds one line saying what is wrong, and never a stack trace.
/// </summary>
public sealed class CommandLineTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each gets its own folder and cases cannot see
    /// one another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTableTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so that
        // clean-up does not fail a test that passed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Trimming also removes the carriage return of Windows line ends, and blank lines do not count
    /// as lines.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Passes when the process ended with the given code and wrote exactly one non-blank line,
    /// which begins with one text and contains the other. The exit code is checked first, with the
    /// whole result as the failure message.
    /// </summary>
    private static void OneLine(KelvaroProcess.Result r, int code, string starts, string says)
    {
        Assert.True(r.ExitCode == code, r.ToString());
        var line = Assert.Single(Lines(r.StdErr));
        Assert.StartsWith(starts, line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        // Searches the raw text, because Lines trims away the leading spaces that mark a .NET
        // stack frame.
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", r.StdErr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--wings", "unknown option '--wings'")]
    [InlineData("fly", "unknown command 'fly'")]
    [InlineData("run --scene", "--scene needs a value")]
    [InlineData("run --scene Scene1", "run needs --seconds S, --frames N or --script FILE")]
    [InlineData("run --scene Scene1 --seconds -1", "--seconds needs a number of seconds (0 or more)")]
    [InlineData("run --scene Scene1 --seconds NaN", "--seconds needs a number of seconds (0 or more)")]
    [InlineData("run --scene Scene1 --seconds 1e12", "--seconds runs at most 3600 seconds (an hour)")]
    [InlineData("run --scene Scene1 --frames many", "--frames needs a whole number (0 or more)")]
    [InlineData("play --size 0x0", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("play --size -5x3", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("play --size 99999x99999", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("shot --scene Scene1", "shot needs --out FILE.png")]
    [InlineData("check --scene Scene1", "check does not take --scene")]
    [InlineData("soundcheck --voices 0", "soundcheck takes --mute, --seconds S (0.05 to 10), --voices N (1 to 1000) and --clip FILE.wav, not '--voices'")]
    [InlineData("run --scene Scene1 --script {missing}", "cannot be read")]
    [InlineData("run --scene Scene1 --script {folder}", "cannot be read")]
    [InlineData("run --scene Scene1 --script {malformed}", "not valid JSON")]
    [InlineData("run --scene Scene1 --script {unknown}", "unknown action")]
    [InlineData("shot --out {png} --script {malformed}", "not valid JSON")]
    public void A_wrong_command_line_is_exit_64_and_one_line(string line, string says)
    {
        // The array and the outer object are never closed, so parsing fails; the next file parses
        // but holds an action named 'fly'.
        File.WriteAllText(Path.Combine(dir, "malformed.json"), """{"actions": [ {"wait": 1} """);
        File.WriteAllText(Path.Combine(dir, "unknown.json"), """{"actions": [ {"fly": 1} ]}""");
        // A folder with the name of a script file: the path exists, yet it cannot be read as a
        // file.
        Directory.CreateDirectory(Path.Combine(dir, "folder.json"));
        // A word in braces becomes a path in the test's folder: {malformed} gives malformed.json
        // and {png} gives png.png. Nothing creates missing.json, which is what the {missing} row
        // relies on. The line is split at every space, so no argument in the table can contain
        // one.
        var args = line.Split(' ').Select(a => a.Length > 2 && a[0] == '{' ? Path.Combine(dir, a[1..^1] + (a == "{png}" ? ".png" : ".json")) : a).ToArray();

        var r = KelvaroProcess.Run(args);

        OneLine(r, 64, "kelvaro: ", says);
    }

    /// <summary>How each case breaks a copy of the real content, and what its one line starts with and says.</summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "missing scene file", "scenes/Scene3.json", "there is no scene 'Scene3'" },
        { "bad JSON", "scenes/Scene3.json: not valid JSON", "" },
        { "unknown component type", "scenes/Scene3.json: object 'GameManager', field 'Rocket'", "unknown component type 'Rocket'" },
        { "type name outside the registry", "scenes/Scene3.json: object 'GameManager', field 'System.Diagnostics.Process'", "unknown component type 'System.Diagnostics.Process'" },
        { "missing SVG", "scenes/Scene3.json: object 'Main Camera/skyFill', field 'SpriteRenderer.Sprite'", "the file does not exist" },
        { "not an SVG", "scenes/Scene3.json: object 'Main Camera/skyFill', field 'SpriteRenderer.Sprite'", "not an SVG file" },
        { "huge number", "scenes/Scene3.json: object 'Main Camera', field 'Camera.OrthographicSize'", "1e40 is out of range" },
        { "camera of size 0", "scenes/Scene3.json: object 'Main Camera', field 'Camera.OrthographicSize'", "0 is out of range (above 0 to 10000)" },
        { "required child missing", "scenes/Scene3.json: object 'Forms/levelFinishedForm', field 'LevelFinishedForm'", "has no child 'ParticleStars' with a ParticleSystem" },
        { "required object missing", "scenes/Scene3.json: object 'GameManager', field 'GameManager'", "the scene has no active object 'ballRollAudioSource'" },
    };

    /// <summary>The picture a level's sky fill is drawn from (each level has the sky of its own look).</summary>
    private static string SkyFill(LinkedContent c, string level) =>
        (string)LinkedContent.Component(LinkedContent.Entry(JsonNode.Parse(c.Read(level))!, "Main Camera/skyFill"), "SpriteRenderer")["Sprite"]!;

    /// <summary>
    /// Applies the damage named by the first column of Broken. Each kind touches Scene3 or the
    /// picture its sky fill uses, so the messages expected in the table all concern that level.
    /// </summary>
    private static void Break(LinkedContent c, string kind)
    {
        const string level = "scenes/Scene3.json";
        switch (kind)
        {
            case "missing scene file": c.Delete(level); break;
            // The level is one JSON object, so cutting its last 30 characters takes the closing
            // brace with them.
            case "bad JSON": c.Write(level, c.Read(level)[..^30]); break;
            case "unknown component type": c.EditJson(level, f => LinkedContent.Entry(f, "GameManager")["components"]!.AsArray().Add(JsonNode.Parse("""{ "type": "Rocket" }"""))); break;
            case "type name outside the registry":
                c.EditJson(level, f => LinkedContent.Entry(f, "GameManager")["components"]!.AsArray().Add(JsonNode.Parse("""{ "type": "System.Diagnostics.Process" }""")));
                break;
            // The picture's path is read from the level before the delete; the level itself stays
            // whole and points to a file that is gone.
            case "missing SVG": c.Delete(SkyFill(c, level)); break;
            case "not an SVG": c.Write(SkyFill(c, level), "<html><body>no picture</body></html>"); break;
            // 1e40 is valid JSON but above the largest float, about 3.4e38. Parsing it from text
            // keeps the spelling that the expected message quotes.
            case "huge number": c.EditJson(level, f => LinkedContent.Component(LinkedContent.Entry(f, "Main Camera"), "Camera")["OrthographicSize"] = JsonNode.Parse("1e40")); break;
            // The lower bound is exclusive, so 0 is the nearest value that must be refused.
            case "camera of size 0": c.EditJson(level, f => LinkedContent.Component(LinkedContent.Entry(f, "Main Camera"), "Camera")["OrthographicSize"] = 0); break;
            case "required child missing": c.EditJson(level, f => LinkedContent.RemoveChild(LinkedContent.Entry(f, "Forms/levelFinishedForm"), "ParticleStars")); break;
            // The error is expected at GameManager, the object that needs the audio source, since
            // the removed one has no entry left to name.
            case "required object missing": c.EditJson(level, f => f["objects"]!.AsArray().Remove(LinkedContent.Entry(f, "ballRollAudioSource"))); break;
            // A row added to Broken without a case here fails at once instead of testing undamaged
            // content.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_content_is_exit_2_and_one_line_naming_file_object_and_field_from_check_and_run(string kind, string starts, string says)
    {
        // Both commands read this one damaged copy, and it is disposed only after both processes
        // have ended.
        using var content = new LinkedContent(Path.Combine(Repository.Root, "content"));
        Break(content, kind);

        var check = KelvaroProcess.Run(["check", "--content", content.Root]);
        // Two frames are enough, because the damage has to stop the run with an error, not with a
        // normal end.
        var run = KelvaroProcess.Run(["run", "--content", content.Root, "--scene", "Scene3", "--frames", "2"]);

        Assert.True(check.ExitCode == 2, check.ToString());
        // With the scene file gone, check reports the entry in the project's scene list, while run
        // fails on opening the scene. The table's texts for this kind therefore fit run only, and
        // check is compared with a whole line of its own.
        if (kind == "missing scene file")
            Assert.Contains("project.json: field 'scenes': there is no scenes/Scene3.json", Lines(check.StdErr));
        else
            Assert.Contains(Lines(check.StdErr), l => l.StartsWith(starts, StringComparison.Ordinal) && l.Contains(says, StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", check.StdErr, StringComparison.Ordinal);
        // Unlike check, which may write several lines, run must write just one. For bad JSON it
        // begins 'kelvaro: the run stopped: scenes/Scene3.json: not valid JSON'.
        OneLine(run, 2, "kelvaro: the run stopped: " + starts, says);
    }
}
