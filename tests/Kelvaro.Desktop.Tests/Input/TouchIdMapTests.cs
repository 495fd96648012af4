using Kelvaro.Desktop.Input;

namespace Kelvaro.Desktop.Tests.Input;

public sealed class TouchIdMapTests
{
    [Fact]
    public void Fingers_get_ids_from_one_that_stay_while_they_are_down()
    {
        var map = new TouchIdMap();
        int? a = map.IdOf(7, 100), b = map.IdOf(7, 101);
        map.EndPoll();
        Assert.Equal(((int?)1, (int?)2), (a, b));

        Assert.Equal(2, map.IdOf(7, 101));
        Assert.Equal(1, map.IdOf(7, 100));
        map.EndPoll();
    }

    [Fact]
    public void A_lifted_finger_frees_its_id_for_the_next_new_one()
    {
        var map = new TouchIdMap();
        map.IdOf(1, 10);
        map.IdOf(1, 11);
        map.EndPoll();

        map.IdOf(1, 11); // finger 10 was lifted
        map.EndPoll();
        Assert.Equal(1, map.Count);

        Assert.Equal(1, map.IdOf(2, 10)); // same finger number on another device is another finger
        Assert.Equal(2, map.IdOf(1, 11));
    }

    [Fact]
    public void Fingers_held_across_a_release_are_ignored_until_lifted()
    {
        var map = new TouchIdMap();
        Assert.Equal(1, map.IdOf(1, 10));
        map.EndPoll();

        // Focus lost: finger 10 was seen, finger 11 went down after the last poll.
        map.Release([(1, 10), (1, 11)]);
        Assert.Null(map.IdOf(1, 10));
        Assert.Null(map.IdOf(1, 11));
        Assert.Equal(1, map.IdOf(1, 12)); // pressed after the focus came back: a new finger
        map.EndPoll();

        Assert.Null(map.IdOf(1, 11)); // 10 lifted, 11 still held
        Assert.Equal(1, map.IdOf(1, 12));
        map.EndPoll();

        map.IdOf(1, 12);
        map.EndPoll(); // 11 lifted too
        Assert.Equal(2, map.IdOf(1, 11)); // the same finger number again is a new press
    }
}
