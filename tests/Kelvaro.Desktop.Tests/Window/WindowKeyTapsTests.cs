/*
 * Feeds WindowKeyTaps the two sources it merges: Pressed for key events that arrive between
 * frames, and WentDown or AltEnterWentDown for a frame's poll with a keyboard state. A poll uses
 * up the tap it reports, so the order of the calls decides each answer.
 */
using Kelvaro.Desktop.Window;
using Microsoft.Xna.Framework.Input;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>The window's shortcuts seen once per press: polled, or tapped between two polls, but not repeated while held.</summary>
public sealed class WindowKeyTapsTests
{
    private static readonly KeyboardState None = new();

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_one_press()
    {
        using var keys = new WindowKeyTaps(Keys.F12);
        keys.Pressed(Keys.F12, altDown: false);

        Assert.True(keys.WentDown(Keys.F12, None));
        // The first poll used the tap up, so a second one finds nothing.
        Assert.False(keys.WentDown(Keys.F12, None));
    }

    [Fact]
    public void A_held_key_and_its_repeats_are_one_press_until_it_is_let_go()
    {
        using var keys = new WindowKeyTaps(Keys.F11);
        var held = new KeyboardState(Keys.F11);
        keys.Pressed(Keys.F11, false);

        Assert.True(keys.WentDown(Keys.F11, held));
        keys.Pressed(Keys.F11, false); // the key's repeat
        Assert.False(keys.WentDown(Keys.F11, held));
        // The repeat must not have been stored as a tap, or it would surface here. This poll also
        // ends the hold, so the next held poll is a new press without any event.
        Assert.False(keys.WentDown(Keys.F11, None));
        Assert.True(keys.WentDown(Keys.F11, held));
    }

    [Theory]
    [InlineData(true, false, true)]   // Alt held when Enter was tapped
    [InlineData(false, true, true)]   // Alt held at the poll
    [InlineData(false, false, false)] // Enter alone
    public void Alt_Enter_counts_Alt_at_the_tap_or_at_the_poll(bool altAtTap, bool altAtPoll, bool expected)
    {
        using var keys = new WindowKeyTaps(Keys.Enter);
        keys.Pressed(Keys.Enter, altAtTap);

        Assert.Equal(expected, keys.AltEnterWentDown(altAtPoll ? new KeyboardState(Keys.LeftAlt) : None));
    }

    [Fact]
    public void Presses_of_other_keys_and_presses_before_focus_loss_are_not_counted()
    {
        using var keys = new WindowKeyTaps(Keys.F12);
        // A is not among the keys given to the constructor, so its press is dropped even before
        // Clear.
        keys.Pressed(Keys.A, false);
        keys.Pressed(Keys.F12, false);
        keys.Clear();

        Assert.False(keys.WentDown(Keys.F12, None));
        Assert.False(keys.WentDown(Keys.A, None));
    }
}
