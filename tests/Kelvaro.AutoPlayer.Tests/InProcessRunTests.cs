namespace Kelvaro.AutoPlayer.Tests;

/// <summary>Runs played in this process, one after the other (the engine keeps one current runtime per process).</summary>
public sealed class InProcessRunTests
{
    private sealed record Recording(RunResult Result, List<(long Frame, System.Numerics.Vector2 At)> Presses, string LastDump);

    private static Recording Record(string scene, int seed)
    {
        string dump = Path.Combine(Path.GetTempPath(), $"kelvaro-autoplayer-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            List<(long, System.Numerics.Vector2)> presses;
            RunResult result;
            using (var session = new Session(scene, seed, RunRequest.Difficulties.ToList().IndexOf("Normal")))
            {
                result = new Player(session, idle: false).Play("Normal", seed, RunRequest.NoClockSeconds);
                presses = session.Presses.ToList();
                session.WriteDump(dump);
            }
            return new Recording(result, presses, File.ReadAllText(dump));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    [Theory]
    [InlineData("Scene2", 3)]
    [InlineData("dev/Creatures", 2)]
    public void The_same_seed_gives_the_same_run_twice(string scene, int seed)
    {
        var first = Record(scene, seed);
        var second = Record(scene, seed);
        Assert.True(first.Presses.Count > 0, "the player never touched the screen");
        Assert.Equal(first.Result, second.Result);
        Assert.Equal(first.Presses, second.Presses);
        Assert.Equal(first.LastDump, second.LastDump);
    }

    [Fact]
    public void A_scene_that_does_not_load_is_an_error_that_names_it()
    {
        var result = Runner.Play(new RunRequest("NoSuchScene", 1));
        Assert.Equal(Outcome.Error, result.Outcome);
        Assert.False(result.AsExpected);
        Assert.StartsWith("NoSuchScene ", result.Line(), StringComparison.Ordinal);
        Assert.Contains("there is no scene 'NoSuchScene'", result.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_finger_keeps_a_persons_pace()
    {
        var run = Record("Scene4", 1);
        Assert.Equal(Outcome.Won, run.Result.Outcome);
        // a gesture is a run of frames with the finger down; between two of them at least 0.4 s pass
        const float frame = Session.FrameSeconds;
        int gestures = 1;
        for (int i = 1; i < run.Presses.Count; i++)
        {
            var (f0, a0) = run.Presses[i - 1];
            var (f1, a1) = run.Presses[i];
            if (f1 == f0 + 1)
            {
                float speed = System.Numerics.Vector2.Distance(a0, a1) / frame;
                Assert.True(speed <= Hand.MaxSpeed * 1.01f, $"the finger moved at {speed:0} px/s at frame {f1}");
            }
            else
            {
                gestures++;
                float gap = (f1 - f0 - 1) * frame;
                Assert.True(gap >= Hand.MinGap - frame, $"only {gap:0.000} s between two gestures at frame {f1}");
            }
        }
        Assert.True(gestures >= 10, $"only {gestures} gestures");
    }
}
