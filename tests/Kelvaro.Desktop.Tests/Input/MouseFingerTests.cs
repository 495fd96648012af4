/*
 * Checks MouseFinger in two parts: ToScreen, a pure conversion between pixel systems, and Poll,
 * which remembers between calls whether the finger is down. Calls to Poll on one instance
 * therefore build on each other and their order matters. Its last four numbers are the client size
 * and the back-buffer size, kept equal in the polling tests so that only the flip of y changes a
 * position.
 */
using Kelvaro.Desktop.Input;

namespace Kelvaro.Desktop.Tests.Input;

/// <summary>The mouse as finger 0: client pixels (origin top-left) to back-buffer pixels (origin bottom-left).</summary>
public sealed class MouseFingerTests
{
    /// <summary>
    /// x scales by back-buffer width over client width; y scales likewise and is then taken from
    /// the back-buffer height. In the last row 50 of 540 becomes 100 of 1080, and 1080 - 100 gives
    /// 980.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720, 0, 720)]
    [InlineData(640, 360, 1280, 720, 1280, 720, 640, 360)]
    [InlineData(1279, 719, 1280, 720, 1280, 720, 1279, 1)]
    // Being resized: the window is 1600×900 already, the back buffer still 1280×720.
    [InlineData(800, 450, 1600, 900, 1280, 720, 640, 360)]
    // A fullscreen back buffer of twice the client's pixels (a dense display).
    [InlineData(100, 50, 960, 540, 1920, 1080, 200, 980)]
    public void Positions_are_back_buffer_pixels_from_the_bottom_left(int mx, int my, int cw, int ch, int bw, int bh, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), MouseFinger.ToScreen(mx, my, cw, ch, bw, bh));

    [Fact]
    public void A_press_starts_inside_only_and_a_drag_out_of_the_window_stays_at_its_edge()
    {
        var m = new MouseFinger();
        // A button already held while the pointer is outside starts no finger, and there is no
        // hover position either.
        Assert.Equal((null, false), m.Poll(-5, 100, pressed: true, 800, 600, 800, 600));

        var inside = m.Poll(100, 100, pressed: false, 800, 600, 800, 600);
        Assert.False(inside.Down);
        Assert.Equal(new System.Numerics.Vector2(100, 500), inside.Position);
        Assert.True(m.Poll(100, 100, pressed: true, 800, 600, 800, 600).Down);

        var outside = m.Poll(900, -20, pressed: true, 800, 600, 800, 600);
        Assert.True(outside.Down);
        // x is held at the last column, 799; y is held at 0 from the top, which the flip turns
        // into 600.
        Assert.Equal(new System.Numerics.Vector2(799, 600), outside.Position);

        Assert.Equal((null, false), m.Poll(900, -20, pressed: false, 800, 600, 800, 600));
    }

    [Fact]
    public void After_the_window_lost_focus_a_button_still_held_outside_is_no_finger()
    {
        var m = new MouseFinger();
        m.Poll(100, 100, pressed: true, 800, 600, 800, 600);
        m.Poll(900, 100, pressed: true, 800, 600, 800, 600); // dragged out, towards another window
        m.Release(); // focus went

        // Without the Release this poll would continue the drag, as a finger that is down may
        // leave the window.
        var back = m.Poll(900, 100, pressed: true, 800, 600, 800, 600);
        Assert.False(m.IsDown);
        Assert.Equal((null, false), back);
        Assert.True(m.Poll(300, 300, pressed: true, 800, 600, 800, 600).Down); // a new press inside is a new finger
    }

    [Fact]
    public void A_click_over_between_two_polls_is_down_for_one_frame_and_outside_the_window_not_at_all()
    {
        var m = new MouseFinger();
        // The button is up again by the time of the poll, so only pressedSincePoll tells of the
        // click; the next poll, without it, reports the finger up.
        var tap = m.Poll(100, 100, pressed: false, 800, 600, 800, 600, pressedSincePoll: true);
        Assert.True(tap.Down);
        Assert.Equal(new System.Numerics.Vector2(100, 500), tap.Position);
        Assert.False(m.Poll(100, 100, pressed: false, 800, 600, 800, 600).Down);

        Assert.Equal((null, false), m.Poll(-10, 100, pressed: false, 800, 600, 800, 600, pressedSincePoll: true));
    }
}
