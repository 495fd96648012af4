/*
 * Runs ReplayRecorder between an injected host input and a caller that plays the engine's part,
 * then reads the written file back with ReplayReader. Each frame needs BeginFrame before Poll,
 * which the Frame helper takes care of, and Begin must come before the first frame to be recorded.
 * The second test makes the file impossible to create and checks that input still gets through.
 */
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Replays;

namespace Kelvaro.Engine.Tests.Replays;

public sealed class ReplayRecorderTests
{
    private static readonly ReplayHeader Header = new(ReplayHeader.PlaySource, "Empty", 9, 640, 480, new DateTime(2026, 1, 1), false, false, new Dictionary<string, object>());

    /// <summary>One frame as a window runs it: the host's part first, then the engine reads the input through the recorder.</summary>
    private static RawInput Frame(ReplayRecorder recorder, float delta, double clock, int w = 640, int h = 480)
    {
        recorder.BeginFrame(delta, clock, w, h);
        var raw = new RawInput();
        recorder.Poll(raw);
        return raw;
    }

    [Fact]
    public void Each_frame_is_kept_as_the_engine_read_it_with_the_focus_changes_before_it_and_the_frame_in_progress_is_kept_at_a_flush()
    {
        using var folder = new ContentFolder(TestProject.Default);
        string file = folder.PathOf("replays/session.jsonl");
        var warnings = new List<string>();
        var host = new InjectedInput();
        using var recorder = new ReplayRecorder(file, warnings.Add);
        var source = recorder.Wrap(host);
        recorder.Begin(Header);

        host.PointerDown(0, new Vector2(10, 20));
        var read = Frame(recorder, 1f / 60, 1f / 60);
        // Focus changes that come between two frames are stored with the next one, so both end up
        // in frames[1], in order.
        recorder.FocusChanged(false);
        recorder.FocusChanged(true);
        host.PointerUp(0);
        host.TapKey(Key.Escape);
        Frame(recorder, 1f / 60, 4.5, 800, 600);
        host.HoldKey(Key.Space, true);
        Frame(recorder, 0.02f, 0.02f, 800, 600); // in progress when the game stops
        // No further BeginFrame follows to close the third frame, so the flush has to write it.
        // The file is then read while the recorder is still undisposed.
        recorder.Flush();

        Assert.Same(recorder, source);
        Assert.Equal([new RawPointer(0, new Vector2(10, 20), true)], read.Pointers); // the engine gets the host's input
        Assert.Empty(warnings);
        var frames = ReplayReader.ReadFile(file).Frames;
        Assert.Equal(3, frames.Count);
        Assert.Equal([new RawPointer(0, new Vector2(10, 20), true)], frames[0].Pointers);
        Assert.Equal(new Vector2(10, 20), frames[0].Mouse);
        Assert.Equal([false, true], frames[1].Focus);
        Assert.Equal((4.5, 800, 600), (frames[1].Clock, frames[1].Width, frames[1].Height));
        Assert.Empty(frames[1].Pointers);
        Assert.Equal([Key.Escape], frames[1].PressedKeys);
        Assert.Equal([Key.Space], frames[2].HeldKeys);
        Assert.Equal(0.02f, frames[2].Delta);
        // Space was held, not tapped, so it counts only as held, and the Escape tapped for the
        // frame before is not repeated.
        Assert.Empty(frames[2].PressedKeys);
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_warning_and_the_recording_but_never_the_input()
    {
        using var folder = new ContentFolder(TestProject.Default);
        // A file takes the name the folder needs, so the replay below it cannot be created.
        folder.Write("replays", "a file where the folder should be");
        var warnings = new List<string>();
        var host = new InjectedInput();
        using var recorder = new ReplayRecorder(folder.PathOf("replays/session.jsonl"), warnings.Add);
        recorder.Wrap(host);

        recorder.Begin(Header);
        host.PointerDown(0, new Vector2(1, 2));
        // Frames and a flush after the failed start must add no second warning, and the finger
        // must still reach the reader.
        var read = Frame(recorder, 1f / 60, 1f / 60);
        recorder.Flush();

        Assert.False(recorder.Recording);
        Assert.Single(warnings);
        Assert.StartsWith($"This session is not recorded: '{folder.PathOf("replays/session.jsonl")}' cannot be written: ", warnings[0], StringComparison.Ordinal);
        Assert.Single(read.Pointers);
    }
}
