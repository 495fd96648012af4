/*
 * Plays scenes inside the test process and judges them by their press record, which holds a frame
 * number and a position for each press. Record does one whole run and returns its result, presses
 * and dump; Gestures cuts a press record into touch points and pauses. With these the tests
 * compare runs by seed and hold the finger's speed and pauses to the limits in Hand. Record and
 * the local Play dispose their session before returning, so two of their runs never overlap.
 */
namespace Kelvaro.AutoPlayer.Tests;

/// <summary>Runs played in this process, one after the other (the engine keeps one current runtime per process).</summary>
public sealed class InProcessRunTests
{
    /// <summary>
    /// LastDump is the text of the dump written after the run, so that two runs can be compared as
    /// strings.
    /// </summary>
    private sealed record Recording(RunResult Result, List<(long Frame, System.Numerics.Vector2 At)> Presses, string LastDump);

    private static Recording Record(string scene, int seed)
    {
        // The process id and the GUID keep test processes running at the same time from sharing a
        // dump file.
        string dump = Path.Combine(Path.GetTempPath(), $"kelvaro-autoplayer-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            List<(long, System.Numerics.Vector2)> presses;
            RunResult result;
            // Session takes the difficulty as its index in the list while Play takes its name, so
            // both must be changed together.
            using (var session = new Session(scene, seed, RunRequest.Difficulties.ToList().IndexOf("Normal")))
            {
                result = new Player(session, idle: false).Play("Normal", seed, RunRequest.NoClockSeconds);
                // The presses are copied and the dump written while the session is still open;
                // leaving the block disposes it.
                presses = session.Presses.ToList();
                session.WriteDump(dump);
            }
            return new Recording(result, presses, File.ReadAllText(dump));
        }
        finally
        {
            // Delete does not throw when the file is missing, so a run that failed before its dump
            // still reports its own exception.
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
        // Two runs without a single press would also be equal, and the comparisons below would
        // prove little.
        Assert.True(first.Presses.Count > 0, "the player never touched the screen");
        Assert.Equal(first.Result, second.Result);
        // The lists are compared item by item, so each frame and position must match exactly, with
        // no tolerance.
        Assert.Equal(first.Presses, second.Presses);
        Assert.Equal(first.LastDump, second.LastDump);
    }

    /// <summary>Where the finger went down and how long the pauses before its gestures were, from a press record.</summary>
    private static (List<System.Numerics.Vector2> Downs, List<long> Gaps) Gestures(List<(long Frame, System.Numerics.Vector2 At)> presses)
    {
        var downs = new List<System.Numerics.Vector2>();
        var gaps = new List<long>();
        for (int i = 0; i < presses.Count; i++)
        {
            // A press one frame after the one before belongs to the same gesture. Frames 10, 11,
            // 12, 20, 21 give two downs, at 10 and 20, and one gap of 20 - 12 - 1 = 7 frames.
            if (i > 0 && presses[i].Frame == presses[i - 1].Frame + 1) continue;
            downs.Add(presses[i].At);
            // The first gesture has no pause before it, so a record that is not empty gives one
            // gap fewer than downs.
            if (i > 0) gaps.Add(presses[i].Frame - presses[i - 1].Frame - 1);
        }
        return (downs, gaps);
    }

    [Theory]
    [InlineData("Scene1", 1, 2)]
    [InlineData("Scene3", 4, 5)]
    public void Two_seeds_play_a_level_differently_and_both_win(string scene, int seed, int other)
    {
        var one = Record(scene, seed);
        var two = Record(scene, other);
        Assert.Equal(Outcome.Won, one.Result.Outcome);
        Assert.Equal(Outcome.Won, two.Result.Outcome);
        Assert.NotEqual(one.Presses, two.Presses);
        var (downs1, gaps1) = Gestures(one.Presses);
        var (downs2, gaps2) = Gestures(two.Presses);
        // from the start, not only once the runs have drifted apart: where the first gestures begin and when
        Assert.NotEqual(downs1.Take(3), downs2.Take(3));
        Assert.NotEqual(gaps1.Take(3), gaps2.Take(3));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(7, 8)]
    public void The_hand_varies_its_pauses_and_drags_by_seed_within_a_persons_pace(int seed, int other)
    {
        const int taps = 12, drags = 8;
        const float frame = Session.FrameSeconds, length = 600f;
        List<(long Frame, System.Numerics.Vector2 At)> Play(int s)
        {
            using var session = new Session("dev/Creatures", s, RunRequest.Difficulties.ToList().IndexOf("Normal"));
            // The hand is driven without a Player: the same taps and drags are asked for whatever
            // the seed, so differences come from the hand and its session.
            var hand = new Hand(session, s);
            for (int i = 0; i < taps; i++) hand.Tap(new System.Numerics.Vector2(60, 60));
            for (int i = 0; i < drags; i++)
            {
                hand.Press(new System.Numerics.Vector2(60, 80));
                hand.MoveTo(new System.Numerics.Vector2(60 + length, 80));
                hand.Release();
            }
            return session.Presses.ToList();
        }
        var first = Play(seed);
        // The same seed must repeat exactly, otherwise the difference between two seeds checked
        // below would say nothing about the seed.
        Assert.Equal(first, Play(seed));
        var second = Play(other);
        Assert.NotEqual(first, second);
        foreach (var presses in (IEnumerable<List<(long Frame, System.Numerics.Vector2 At)>>)[first, second])
        {
            var (downs, gaps) = Gestures(presses);
            // 12 taps and 8 drags make 20 gestures. Two with no free frame between them would
            // merge into one and lower the count.
            Assert.Equal(taps + drags, downs.Count);
            // Gaps count frames and Hand's limits are seconds, so the limits are divided by the
            // frame time. The range is one frame wider below and two above.
            foreach (long g in gaps)
                Assert.InRange(g, Hand.MinGap / frame - 1, Hand.MaxGap / frame + 2);
            Assert.True(gaps.Distinct().Count() >= 4, $"the pauses hardly vary: {string.Join(", ", gaps)} frames");
            // a drag takes at least as long as the top speed allows, at most as long as the slowest share of it
            var durations = new List<long>();
            long start = -1;
            for (int i = 0; i < presses.Count; i++)
            {
                // The same rule as in Gestures: a frame number that does not follow the last one
                // starts a new gesture.
                bool begins = i == 0 || presses[i].Frame != presses[i - 1].Frame + 1;
                if (begins) start = presses[i].Frame;
                if (i > 0 && !begins)
                {
                    // Presses within a gesture are one frame apart, so the distance over one
                    // frame's time is the speed. A gesture's first press is left out, as the jump
                    // from the last one is no movement.
                    float speed = System.Numerics.Vector2.Distance(presses[i - 1].At, presses[i].At) / frame;
                    Assert.True(speed <= Hand.MaxSpeed * 1.01f, $"the finger moved at {speed:0} px/s");
                }
                bool ends = i == presses.Count - 1 || presses[i + 1].Frame != presses[i].Frame + 1;
                // A drag ends past x = 659 (60 + 600 - 1), while the taps aimed at x = 60 are left
                // out. The duration counts steps between frames: a drag from frame 10 to frame 40
                // lasts 30.
                if (ends && presses[i].At.X > 60 + length - 1) durations.Add(presses[i].Frame - start);
            }
            Assert.Equal(drags, durations.Count);
            // The bounds are travel times, length over speed, with one frame of slack below and
            // four above.
            Assert.All(durations, d => Assert.InRange(d * frame, length / Hand.MaxSpeed - frame, length / (Hand.MaxSpeed * Hand.SlowestDrag) + 4 * frame));
            Assert.True(durations.Distinct().Count() >= 2, $"every drag took {durations[0]} frames");
        }
    }

    [Fact]
    public void A_scene_that_does_not_load_is_an_error_that_names_it()
    {
        // The failed load comes back as a result instead of an exception, so the scene's name and
        // the reason are checked there.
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
        // Starts at 1 because the loop counts a gesture only when a gap precedes it, which the
        // first one lacks.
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
                // Only the frames without a press count: presses at frames 100 and 130 leave 29
                // between them.
                float gap = (f1 - f0 - 1) * frame;
                Assert.True(gap >= Hand.MinGap - frame, $"only {gap:0.000} s between two gestures at frame {f1}");
            }
        }
        // The loop checks nothing in a run with hardly any presses, so a minimum number of
        // gestures is required.
        Assert.True(gestures >= 10, $"only {gestures} gestures");
    }
}
