using Kelvaro.Desktop.Window;

namespace Kelvaro.Desktop.Tests.Window;

public sealed class WindowIconTests
{
    [Theory]
    [InlineData(128, 0, 0, 128, 255, 0, 0)]
    [InlineData(64, 32, 16, 128, 128, 64, 32)]
    [InlineData(10, 20, 30, 255, 10, 20, 30)]
    [InlineData(0, 0, 0, 0, 0, 0, 0)]
    [InlineData(200, 200, 200, 100, 255, 255, 255)] // more colour than alpha allows: held at full
    public void Premultiplied_pixels_are_handed_over_straight(int r, int g, int b, int a, int er, int eg, int eb)
    {
        byte[] px = [(byte)r, (byte)g, (byte)b, (byte)a];
        WindowIcon.Unpremultiply(px);
        Assert.Equal(new byte[] { (byte)er, (byte)eg, (byte)eb, (byte)a }, px);
    }

    [Fact]
    public void The_content_s_icon_is_a_square_tile_with_clear_corners_and_an_opaque_middle()
    {
        const int size = WindowIcon.Size;
        var px = WindowIcon.Pixels(Path.Combine(Repository.Root, "content", WindowIcon.File), size);

        Assert.Equal(size * size * 4, px.Length);
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(size / 2, size - 6)); // the tile reaches near the edges
    }
}
