/*
 * Checks the merge of two sorted lists, sprites and particles, into one drawing order. Merged
 * turns the result into text such as "s0 p0", a letter for the list and the index within it, so
 * that an expectation reads as a sequence.
 */
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class DrawOrderTests
{
    private static string Merged(SortKey[] sprites, SortKey[] particles)
    {
        var order = new List<DrawOrder.Entry> { new(true, 99) }; // last frame's leftovers must go
        DrawOrder.Merge(sprites, particles, order);
        return string.Join(" ", order.Select(e => (e.IsParticles ? "p" : "s") + e.Index));
    }

    [Fact]
    public void Particles_go_between_the_sprites_by_layer_then_order_then_depth()
    {
        SortKey[] sprites = [new(0, 0, 0), new(1, 0, 0), new(1, 5, 0), new(2, 0, 0)];
        SortKey[] particles = [new(1, 2, 0), new(2, -1, 0), new(3, 0, 0)];
        Assert.Equal("s0 s1 p0 s2 p1 s3 p2", Merged(sprites, particles));
    }

    [Fact]
    public void Farther_goes_first_and_on_a_full_tie_the_sprite_does()
    {
        // Layer and order are equal here, so depth decides: p0 at 10, s0 at 5, then s1 before p1,
        // both at 0.
        SortKey[] sprites = [new(1, 0, 5), new(1, 0, 0)];
        SortKey[] particles = [new(1, 0, 10), new(1, 0, 0)];
        Assert.Equal("p0 s0 s1 p1", Merged(sprites, particles));
    }

    [Fact]
    public void Either_list_may_be_empty()
    {
        Assert.Equal("s0 s1", Merged([new(0, 0, 0), new(0, 1, 0)], []));
        Assert.Equal("p0", Merged([], [new(0, 0, 0)]));
        Assert.Equal("", Merged([], []));
    }
}
