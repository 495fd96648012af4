/*
 * Drives the gesture events through simulated pointers and checks which events come, in which
 * frame and with what numbers. Pointer calls only queue up what the host reports; the events are
 * raised when the world steps, so each test sets the pointers first, then steps, then looks at
 * what its handlers recorded. The later tests cover changes to the subscriptions during an event,
 * a scene change under a held finger, and the reading of the swipe settings from the project file.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.InputSystem;

namespace Kelvaro.Engine.Tests.InputSystem;

public sealed class GestureInputTests
{
    /// <summary>Records every gesture event as text, with the frame it came in.</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
        public readonly List<Finger> Swipes = new();
        public readonly List<Vector2> Drags = new();

        public Journal(TestWorld w)
        {
            // The handlers read FrameCount when they are called, so every line carries the frame
            // in which the event was raised. Drags are kept apart from Lines, so tests that
            // compare Lines are not disturbed by movement.
            var g = w.Runtime.Gestures;
            g.FingerDown += f => Lines.Add($"{w.Runtime.Time.FrameCount} down {f.Index} {f.ScreenPosition}");
            g.FingerUp += f => Lines.Add($"{w.Runtime.Time.FrameCount} up {f.Index}");
            g.FingerSwipe += f =>
            {
                Lines.Add($"{w.Runtime.Time.FrameCount} swipe {f.Index}");
                Swipes.Add(f);
            };
            g.Drag += d => Drags.Add(d);
        }
    }

    [Fact]
    public void Each_finger_gets_one_down_and_one_up_in_the_frames_it_touches_and_lifts()
    {
        using var w = TestWorld.Create();
        var j = new Journal(w);
        var g = w.Runtime.Gestures;

        w.Input.PointerDown(0, new Vector2(100, 100));
        w.Step();
        w.Input.PointerDown(1, new Vector2(300, 200));
        w.Step();
        Assert.Equal([0, 1], g.Fingers.Select(f => f.Index));
        w.Input.PointerUp(0);
        w.Step();
        Assert.Equal([1], g.Fingers.Select(f => f.Index));
        w.Step();
        w.Input.PointerUp(1);
        w.Step();

        // The step between the two lifts raises nothing, which is why frame 4 is missing here and
        // finger 1 goes up in frame 5.
        Assert.Equal(["1 down 0 <100, 100>", "2 down 1 <300, 200>", "3 up 0", "5 up 1"], j.Lines);
        Assert.Empty(g.Fingers);
    }

    [Fact]
    public void A_finger_reports_its_start_last_and_current_position_and_its_age()
    {
        using var w = TestWorld.Create();
        Finger? seen = null;
        w.Runtime.Gestures.FingerDown += f => seen = f;
        w.Input.PointerDown(0, new Vector2(10, 10));
        w.Step();
        var f = Assert.IsType<Finger>(seen);
        Assert.True(f.IsDown);
        w.Input.PointerMove(0, new Vector2(15, 30));
        // Three steps on purpose: the first takes in the move and ends the IsDown frame, and the
        // others pass without movement, so the last position catches up with the current one. Age
        // counts from the frame of the down, hence three frames and not four.
        w.Step(3);
        Assert.False(f.IsDown);
        Assert.Equal(new Vector2(10, 10), f.StartScreenPosition);
        Assert.Equal(new Vector2(15, 30), f.ScreenPosition);
        Assert.Equal(new Vector2(15, 30), f.LastScreenPosition); // no movement in the last two frames
        Assert.Equal(3 * TestWorld.Frame, f.Age, 4);
    }

    [Theory]
    // screen width, pixels moved, over seconds, swipe expected, scaled delta x when it is one
    [InlineData(1280, 100f, 0.1f, true, 100f)]
    [InlineData(1920, 150f, 0.1f, true, 100f)]   // the same hand movement on a wider window
    [InlineData(640, 40f, 0.1f, true, 80f)]
    [InlineData(1920, 60f, 0.1f, false, 0f)]     // 60 px on 1920 is 40 reference px: too short
    [InlineData(1280, 200f, 2f, false, 0f)]      // long but slow: 25 px in the last quarter second
    public void A_swipe_is_a_quick_long_enough_movement_measured_in_reference_pixels(int width, float pixels, float seconds, bool swipe, float scaledX)
    {
        using var w = TestWorld.Create();
        w.Runtime.Screen.Resize(width, 720);
        var j = new Journal(w);
        var start = new Vector2(200, 300);
        w.Input.PointerDown(0, start);
        w.Step();
        // The movement is spread evenly over whole frames, so the speed stays constant up to the
        // release: 0.1 s gives 6 frames and 2 s gives 120. In the slow case the last quarter
        // second is 15 frames of 200/120 px, the 25 px named above.
        int frames = (int)MathF.Round(seconds / TestWorld.Frame);
        for (int i = 1; i <= frames; i++)
        {
            w.Input.PointerMove(0, start + new Vector2(pixels * i / frames, 0));
            w.Step();
        }
        w.Input.PointerUp(0);
        w.Step();

        Assert.Equal(swipe, j.Swipes.Count == 1);
        Assert.Equal(1, j.Lines.Count(l => l.EndsWith("up 0", StringComparison.Ordinal)));
        if (!swipe) return;
        var f = j.Swipes[0];
        // Scaled delta is the screen delta times 1280 / width: 150 px on 1920 gives 100 and 40 px
        // on 640 gives 80. That is why 40 px passes the default threshold of 50 on the narrow
        // screen while 60 px on 1920, scaled to 40, does not.
        Assert.Equal(scaledX, f.SwipeScaledDelta.X, 2);
        Assert.Equal(pixels, f.SwipeScreenDelta.X, 2);
        Assert.Equal(0f, f.SwipeScaledDelta.Y, 3);
        // the swipe comes right after the finger's up, in the same frame
        Assert.EndsWith("up 0", j.Lines[^2], StringComparison.Ordinal);
        Assert.Equal(j.Lines[^2].Split(' ')[0], j.Lines[^1].Split(' ')[0]);
    }

    [Fact]
    public void Drag_comes_once_per_frame_the_fingers_moved_with_their_average_movement()
    {
        using var w = TestWorld.Create();
        var j = new Journal(w);
        w.Input.PointerDown(0, new Vector2(100, 100));
        w.Input.PointerDown(1, new Vector2(500, 100));
        w.Step();
        Assert.Empty(j.Drags); // touching is not moving

        w.Input.PointerMove(0, new Vector2(110, 100));
        w.Input.PointerMove(1, new Vector2(500, 120));
        w.Step();
        // Finger 0 moved by (10, 0) and finger 1 by (0, 20); their sum (10, 20) halved is (5, 10).
        Assert.Equal([new Vector2(5, 10)], j.Drags);

        w.Step(); // nothing moved
        Assert.Single(j.Drags);

        w.Input.PointerDown(2, new Vector2(800, 400)); // a new finger does not dilute the average
        w.Input.PointerMove(0, new Vector2(130, 100));
        w.Step();
        // Finger 0 moved 20 px and finger 1 rested, so 20 / 2 = 10. Counting the finger that has
        // just touched would give 20 / 3.
        Assert.Equal(new Vector2(10, 0), j.Drags[^1]);
        Assert.Equal(2, j.Drags.Count);
    }

    [Fact]
    public void Handlers_may_unsubscribe_themselves_and_others_while_an_event_is_raised()
    {
        using var w = TestWorld.Create();
        var g = w.Runtime.Gestures;
        var calls = new List<string>();
        Action<Finger>? second = null;
        Action<Finger>? late = null;
        // Declared before its lambda because the body names the variable to unsubscribe itself.
        // The lambda reads 'second' and 'late' only when it runs, so they may be assigned further
        // down, as long as that happens before the first step.
        Action<Finger> first = null!;
        first = _ =>
        {
            calls.Add("first");
            g.FingerDown -= first;
            g.FingerDown -= second;
            g.FingerDown += late;
        };
        second = _ => calls.Add("second");
        late = _ => calls.Add("late");
        g.FingerDown += first;
        g.FingerDown += second;

        w.Input.PointerDown(0, new Vector2(1, 1));
        w.Step();
        Assert.Equal(["first"], calls); // the removed handler is skipped, the added one waits
        w.Input.PointerDown(1, new Vector2(2, 2));
        w.Step();
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void Reset_forgets_the_fingers_but_keeps_the_subscriptions()
    {
        using var w = TestWorld.Create();
        var j = new Journal(w);
        w.Input.PointerDown(0, new Vector2(50, 50));
        w.Step();
        // Load takes effect during the next step, not here. Frame 2 therefore ends with no fingers
        // and raises no up, and the pointer, which was never released, is seen as a new down in
        // frame 3.
        w.Runtime.Scenes.Load("Second");
        w.Step();
        Assert.Empty(w.Runtime.Gestures.Fingers);
        w.Step(); // the held pointer is a new finger for the new scene
        Assert.Equal(["1 down 0 <50, 50>", "3 down 0 <50, 50>"], j.Lines);
    }

    [Theory]
    [InlineData("""{ "swipeThreshold": 80, "swipeWindow": 0.5, "referenceWidth": 1920 }""", 80f, 0.5f, 1920f)]
    [InlineData("""{ "swipeWindow": 0.1 }""", 50f, 0.1f, 1280f)]
    public void Project_settings_may_override_the_gesture_settings(string gestures, float threshold, float window, float width)
    {
        var p = ProjectSettings.Parse($$"""{ "scenes": ["A"], "layers": ["Default"], "gestures": {{gestures}} }""", "project.json");
        // A field left out of the JSON keeps its default, as the second case shows: only the
        // window is given, so the threshold stays at 50 and the reference width at 1280.
        Assert.Equal(threshold, p.Gestures.SwipeThreshold);
        Assert.Equal(window, p.Gestures.SwipeWindow);
        Assert.Equal(width, p.Gestures.ReferenceWidth);
    }

    [Theory]
    [InlineData("""{ "swipeSpeed": 3 }""", "gestures.swipeSpeed")]
    [InlineData("""{ "swipeWindow": 0 }""", "gestures.swipeWindow")]
    [InlineData("""[ 1 ]""", "gestures")]
    public void Wrong_gesture_settings_are_content_errors_naming_the_field(string gestures, string field)
    {
        // The three cases are an unknown key, a known key with a value out of range, and a section
        // of the wrong kind. The first two name the key within the section; the last can only name
        // the section itself.
        var e = Assert.Throws<ContentException>(() =>
            ProjectSettings.Parse($$"""{ "scenes": ["A"], "layers": ["Default"], "gestures": {{gestures}} }""", "project.json"));
        Assert.Equal(field, e.Field);
    }
}
