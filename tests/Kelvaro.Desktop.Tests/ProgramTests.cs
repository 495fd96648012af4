/*
 * Each case starts from the valid probe project, swaps one setting for a damaged one, runs a
 * command in a child process and checks its exit code and error output.
 */
using System.Text.Json.Nodes;
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests;

/// <summary>The real executable with a damaged project file: one line and exit 2 from every command, no stack trace.</summary>
public sealed class ProgramTests
{
    [Theory]
    [InlineData("check", "\"gravity\": 5", "project.json: field 'gravity': expected [x, y]")]
    [InlineData("run", "\"gravity\": 5", "project.json: field 'gravity': expected [x, y]")]
    [InlineData("shot", "\"gravity\": 5", "project.json: field 'gravity': expected [x, y]")]
    [InlineData("check", "\"screen\": \"1280x720\"", "project.json: field 'screen': expected [width, height]")]
    [InlineData("run", "\"screen\": \"1280x720\"", "project.json: field 'screen': expected [width, height]")]
    [InlineData("check", "\"screen\": [1e11, 720]", "project.json: field 'screen[0]': 1e11 is out of range (200 to 8192)")]
    [InlineData("shot", "\"screen\": [1280, 100]", "project.json: field 'screen[1]': 100 is out of range (150 to 8192)")]
    [InlineData("check", "\"gravity\": [0, -9.81], \"gravity\": [0, 0]", "project.json: field 'gravity': duplicate key")]
    public void A_damaged_project_file_is_one_line_and_exit_2(string command, string setting, string problem)
    {
        using var content = new ProbeContent(new Dictionary<string, string>());
        // Takes the name between the first two quotes, so "gravity": 5 gives gravity. A setting
        // must therefore start with its quoted key.
        string key = setting[1..setting.IndexOf('"', 1)];
        var project = JsonNode.Parse(ProbeContent.Project.ToJson())!.AsObject();
        // The good value has to go first, or the spliced setting would be a duplicate key and the
        // other cases would not test what they are meant to.
        project.Remove(key);
        // Spliced in as text, since a JsonObject cannot hold the same key twice; [1..] drops the
        // opening brace that the new one replaces.
        File.WriteAllText(content.PathOf("project.json"), "{ " + setting + ", " + project.ToJsonString()[1..]);
        string[] args = command switch
        {
            "run" => ["run", "--content", content.Root, "--scene", "Probe", "--frames", "1"],
            "shot" => ["shot", "--content", content.Root, "--out", content.PathOf("out/x.png")],
            _ => ["check", "--content", content.Root],
        };

        var r = KelvaroProcess.Run(args);

        Assert.True(r.ExitCode == 2, r.ToString());
        string expected = command == "check" ? problem : "kelvaro: " + problem;
        // Only lines naming project.json are compared, so other output is allowed, but the problem
        // must be reported exactly once.
        Assert.Equal([expected], r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.Contains("project.json", StringComparison.Ordinal)));
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", r.StdErr, StringComparison.Ordinal);
    }
}
