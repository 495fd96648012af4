using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class StablePrefixTests
{
    private static readonly (int, int, uint) Surface = (1280, 720, 0xff8040u);

    [Fact]
    public void A_backdrop_still_for_three_frames_is_drawn_once_into_the_picture_then_shown_from_it()
    {
        var prefix = new StablePrefix<int>();
        int[] frame = [1, 2, 3, 4];
        Assert.Equal((0, false), prefix.Next(frame, Surface));
        Assert.Equal((0, false), prefix.Next(frame, Surface));
        Assert.Equal((4, true), prefix.Next(frame, Surface));
        for (int i = 0; i < 5; i++) Assert.Equal((4, false), prefix.Next(frame, Surface));
    }

    [Fact]
    public void The_picture_is_never_shown_once_what_it_holds_changed()
    {
        var prefix = new StablePrefix<int>();
        for (int i = 0; i < 3; i++) prefix.Next([1, 2, 3, 4], Surface);

        // The third command changes (a cloud moves): the picture holds the old one and must not be shown; what is
        // drawn again into it is only what has stayed the same for three frames, the two commands before the cloud.
        Assert.Equal((2, true), prefix.Next([1, 2, 9, 4], Surface));
        Assert.Equal((2, false), prefix.Next([1, 2, 10, 4], Surface));
        Assert.Equal((2, false), prefix.Next([1, 2, 12, 4], Surface));
        // The first command changes too: nothing is shown from the picture until the frame holds still again.
        Assert.Equal((0, false), prefix.Next([5, 2, 12, 4], Surface));
        Assert.Equal((0, false), prefix.Next([6, 2, 12, 4], Surface));

        // A new surface (the window was resized, the clear colour changed) is never shown from the old picture.
        Assert.Equal((0, false), prefix.Next([1, 2, 12, 4], (1920, 1080, 0xff8040u)));
        Assert.Equal((0, false), prefix.Next([1, 2, 12, 4], Surface with { Item3 = 0u }));
    }

    [Fact]
    public void A_picture_grows_when_more_of_the_frame_holds_still_and_one_command_is_never_cached()
    {
        var prefix = new StablePrefix<int>();
        for (int i = 0; i < 3; i++) prefix.Next([1, 2, 3, i], Surface);
        Assert.Equal(3, prefix.CachedCount);
        Assert.Equal((3, false), prefix.Next([1, 2, 3, 7], Surface));
        Assert.Equal((3, false), prefix.Next([1, 2, 3, 7], Surface));
        Assert.Equal((4, true), prefix.Next([1, 2, 3, 7], Surface));

        var single = new StablePrefix<int>();
        for (int i = 0; i < 5; i++) Assert.Equal((0, false), single.Next([1, i], Surface));
    }
}
