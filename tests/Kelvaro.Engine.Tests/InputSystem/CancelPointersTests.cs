/*
 * Covers CancelPointers at the three places a press can be seen: a UI button, the finger gestures
 * and the polled mouse state. Each test presses, steps a frame so that the press is taken in,
 * cancels, and then steps on to see that nothing follows which a real release would have caused.
 * Each then releases the pointer and presses again, because a cancel must end only the press it
 * met and leave the next one working.
 */
using System.Numerics;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Tests.UI;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.InputSystem;

/// <summary>A press cut short (the window lost focus while it was down) ends without what its release would do.</summary>
public sealed class CancelPointersTests
{
    private static readonly Vector2 Centre = new(640, 360);

    private static TestWorld ButtonWorld(List<string> clicks)
    {
        var w = UiScene.World(UiScene.Canvas("ui",
            UiScene.Widget("play", UiScene.Box(0, 0, 100), UiScene.Image + """, { "type": "Button" }""")));
        // The frame number goes into the text so that the final assert can tell a click in the
        // right frame from a late one.
        w.Object("play").GetComponent<Button>()!.Clicked += () => clicks.Add($"click {w.Runtime.Time.FrameCount}");
        return w;
    }

    // Whether the host still reports the button held after the cancel (it was let go outside the window, or not yet).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_press_on_a_button_is_no_click_and_the_next_press_is(bool stillHeld)
    {
        var clicks = new List<string>();
        using var w = ButtonWorld(clicks);
        var button = w.Object("play").GetComponent<Button>()!;
        w.Input.PointerDown(0, Centre);
        w.Step();
        Assert.True(button.IsPressed);

        w.Runtime.CancelPointers();
        if (!stillHeld) w.Input.PointerUp(0);
        w.Step(3);
        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
        // With stillHeld this is the first release the host reports, and it comes after the
        // cancel; it must not complete the old press into a click.
        w.Input.PointerUp(0);
        w.Step();
        Assert.Empty(clicks);

        w.Input.PointerDown(0, Centre);
        w.Step();
        w.Input.PointerUp(0);
        w.Step();
        // The click belongs to the frame of the release: 1 frame for the first press, 3 after the
        // cancel, then 1 each for the late release, the new press and its release, so 'click 7'.
        Assert.Equal([$"click {w.Runtime.Time.FrameCount}"], clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_finger_still_gets_its_up_but_is_no_swipe(bool stillHeld)
    {
        using var w = TestWorld.Create();
        var events = new List<string>();
        var g = w.Runtime.Gestures;
        Finger? lifted = null;
        g.FingerDown += f => events.Add($"down {f.Index}");
        g.FingerUp += f =>
        {
            events.Add($"up {f.Index}");
            lifted = f;
        };
        g.FingerSwipe += f => events.Add($"swipe {f.Index}");
        var start = new Vector2(200, 300);
        w.Input.PointerDown(0, start);
        w.Step();
        for (int i = 1; i <= 6; i++) // 300 px in a tenth of a second: a swipe if it were let go
        {
            w.Input.PointerMove(0, start + new Vector2(50 * i, 0));
            w.Step();
        }

        w.Runtime.CancelPointers();
        if (!stillHeld) w.Input.PointerUp(0);
        w.Step(2);

        // The up is still raised so that code which tracks fingers by down and up stays balanced;
        // Cancelled is how a handler tells it from a real lift.
        Assert.Equal(["down 0", "up 0"], events);
        Assert.True(lifted!.Cancelled);
        Assert.Empty(g.Fingers);
        w.Input.PointerUp(0);
        w.Step();
        w.Input.PointerDown(0, start);
        w.Step();
        Assert.Equal(["down 0", "up 0", "down 0"], events);
        // The flag belongs to one touch: the new finger reuses index 0 but starts out uncancelled.
        Assert.False(g.Fingers[0].Cancelled);
    }

    [Fact]
    public void Polled_input_sees_the_button_go_without_a_button_up_and_no_new_press_while_it_stays_held()
    {
        using var w = TestWorld.Create();
        var input = w.Runtime.Input;
        w.Input.PointerDown(0, Centre);
        w.Step();
        Assert.True(input.GetMouseButtonDown(0));

        w.Runtime.CancelPointers();
        // The held state is already gone before the next step, so code that polls between the
        // cancel and the next frame does not see the button down.
        Assert.False(input.GetMouseButton(0));
        for (int i = 0; i < 3; i++)
        {
            w.Step();
            Assert.False(input.GetMouseButtonUp(0) || input.GetMouseButtonDown(0) || input.GetMouseButton(0), $"frame {i} after the cancel");
        }
        w.Input.PointerUp(0);
        w.Step();
        Assert.False(input.GetMouseButtonUp(0));
        w.Input.PointerDown(0, Centre);
        w.Step();
        Assert.True(input.GetMouseButtonDown(0));
    }
}
