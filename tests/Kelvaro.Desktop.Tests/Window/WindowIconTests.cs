/*
 * Checks the window icon from its source in the content folder to the straight RGBA bytes handed
 * to the window. Unpremultiply is tested on single pixels, Pixels on the real icon's shape, and
 * Read on its way through the disk cache, where the pixels lie premultiplied. Each test that needs
 * a folder makes a uniquely named one and deletes it in a finally block.
 */
using Kelvaro.Desktop.Rendering;
using Kelvaro.Desktop.Window;

namespace Kelvaro.Desktop.Tests.Window;

public sealed class WindowIconTests
{
    /// <summary>
    /// Each colour becomes colour × 255 / alpha, rounded and held at 255: 64 at alpha 128 is 127.5,
    /// so 128, and 200 at alpha 100 would be 510, so 255. Alpha itself stays, and alpha 0 must not
    /// divide by zero.
    /// </summary>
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
        // Four bytes a pixel, row after row, with alpha as the fourth.
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(size / 2, size - 6)); // the tile reaches near the edges
    }

    [Fact]
    public void The_icon_is_kept_in_the_sprite_cache_and_read_back_from_it_as_straight_pixels()
    {
        const int size = WindowIcon.Size;
        string folder = Path.Combine(Path.GetTempPath(), "kelvaro-icon-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = Path.Combine(Repository.Root, "content");
            var disk = new SpriteDiskCache(folder);
            var (first, problem) = WindowIcon.Read(content, disk);
            Assert.Null(problem);
            // The read that fills the cache must give the same pixels as drawing the icon without
            // one.
            Assert.Equal(WindowIcon.Pixels(Path.Combine(content, WindowIcon.File), size), first);

            // What the cache holds is what the next start shows: a half-transparent grey kept there comes back straight.
            string kept = Assert.Single(Directory.GetFiles(folder, "*.rgba"));
            var bytes = File.ReadAllBytes(kept);
            // Counting back from the end replaces the pixels and leaves whatever stands before
            // them in the file intact.
            for (int i = bytes.Length - size * size * 4; i < bytes.Length; i += 4) (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (64, 64, 64, 128);
            File.WriteAllBytes(kept, bytes);
            // A new cache object on the same folder plays the next start, so the first object's
            // memory cannot answer.
            var (again, _) = WindowIcon.Read(content, new SpriteDiskCache(folder));
            Assert.Equal(new byte[] { 128, 128, 128, 128 }, again![..4]);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Content_without_an_icon_gives_none_and_no_warning()
    {
        string empty = Path.Combine(Path.GetTempPath(), "kelvaro-noicon-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            Assert.Equal((null, null), WindowIcon.Read(empty, null));
        }
        finally
        {
            // Not recursive, so it would throw if the read had left a file in the folder.
            Directory.Delete(empty);
        }
    }
}
