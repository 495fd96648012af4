using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests;

/// <summary>
/// The real executable given a replay it cannot play: one line naming the file and what is wrong, exit 64 for a file
/// that is no replay or is damaged, exit 2 for one that starts in a scene the content lacks; never a stack trace.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    private const string Header = """{"format":"kelvaro-replay","version":1,"source":"play","scene":"SCENE","seed":3,"size":[800,600],"clock":"2026-01-01T12:00:00","developerKeys":false,"developerOverlays":false,"prefs":{"ints":{},"floats":{},"strings":{}}}""";

    private readonly TempFolder folder = new("kelvaro-replay-cmd-");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("missing", 64, "kelvaro: the replay '@' cannot be read: ")]
    [InlineData("{\"LastLevel\": 3}", 64, "kelvaro: @: not a replay of this game (nor a crash report with one)")]
    [InlineData("@h:Scene1\n[0.016,{\"p\":[[0,\"x\",2]]}]\n", 64, "kelvaro: @: line 2: object 'frame 1', field '[1].p[0][1]': expected a number")]
    [InlineData("@h:Nowhere\n[0.016]\n", 2, "kelvaro: scenes/Nowhere.json: there is no scene 'Nowhere' (the replay '@' starts there)")]
    public void A_replay_that_cannot_be_played_is_one_line(string text, int code, string line)
    {
        string file = folder.PathOf("r.jsonl");
        if (text != "missing")
        {
            if (text.StartsWith("@h:", StringComparison.Ordinal))
                text = Header.Replace("SCENE", text[3..text.IndexOf('\n', StringComparison.Ordinal)], StringComparison.Ordinal) + text[text.IndexOf('\n', StringComparison.Ordinal)..];
            File.WriteAllText(file, text);
        }

        var r = KelvaroProcess.Run(["replay", file, "--dump", folder.PathOf("d.json")]);

        Assert.True(r.ExitCode == code, r.ToString());
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, r.ToString());
        Assert.StartsWith(line.Replace("@", file, StringComparison.Ordinal), lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.PathOf("d.json")));
    }
}
