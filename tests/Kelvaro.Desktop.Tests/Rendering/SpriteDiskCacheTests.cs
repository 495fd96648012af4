/*
 * Checks that rasterised SVG pictures are written to disk and found again by a later cache, whole,
 * in bands or cut to a part. Textures makes a SpriteTextureCache with empty memory over the shared
 * folder, so a first one rasterises and fills the folder, and a second stands for the next run.
 * The Rasterisations and DiskReads counters tell which way a picture came. Textures are plain byte
 * arrays, so pixels can be compared exactly.
 */
using Kelvaro.Desktop.Rendering;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Tests.Rendering;

/// <summary>The disk cache with real SVG rasterising and a stand-in texture.</summary>
public sealed class SpriteDiskCacheTests : IDisposable
{
    private const string HalfRed = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" fill="#ff0000" fill-opacity="0.5"/></svg>""";
    private const string Blue = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><rect width="100" height="100" fill="#0000ff"/></svg>""";
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no cached
    /// file leaks from one to another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-disk-" + Guid.NewGuid().ToString("N"));
    private readonly string folder;

    public SpriteDiskCacheTests()
    {
        folder = Path.Combine(dir, "cache");
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has otherwise passed, so the folder may be
        // left behind.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string Svg(string name, string text)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private sealed record FakeTexture(byte[] Pixels, int Width, int Height);

    /// <summary>
    /// Each call gives a cache with its own memory and counters over the same folder. The slice
    /// copies the picture's bytes out, so a texture keeps them whatever happens to the buffer
    /// passed in.
    /// </summary>
    private SpriteTextureCache<FakeTexture> Textures(Logger? log = null) =>
        new((px, w, h) => new FakeTexture(px[..(w * h * 4)], w, h), _ => { }, log ?? new Logger()) { Disk = new SpriteDiskCache(folder) };

    [Fact]
    public void A_picture_is_known_by_its_files_content_and_its_size_and_border()
    {
        var disk = new SpriteDiskCache(folder);
        string a = Svg("a.svg", HalfRed), sameAsA = Svg("copy-of-a.svg", HalfRed), b = Svg("b.svg", Blue);

        // Only the names are compared: equal content gives one name although the SVG paths differ.
        Assert.Equal(Path.GetFileName(disk.PathOf(a, 40, 20, 1)), Path.GetFileName(disk.PathOf(sameAsA, 40, 20, 1)));
        // Each later entry differs from the first in one thing: content, width, height or border.
        var names = new[] { disk.PathOf(a, 40, 20, 1), disk.PathOf(b, 40, 20, 1), disk.PathOf(a, 41, 20, 1), disk.PathOf(a, 40, 21, 1), disk.PathOf(a, 40, 20, 0) };
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.Null(disk.PathOf(Path.Combine(dir, "missing.svg"), 40, 20, 1));

        // An edited file is a new picture, also under its old name (a new cache sees the file as it is now).
        File.WriteAllText(a, Blue);
        Assert.Equal(new SpriteDiskCache(folder).PathOf(a, 40, 20, 1), disk.PathOf(b, 40, 20, 1));
    }

    [Fact]
    public void What_one_run_rasterised_the_next_reads_back_without_rasterising()
    {
        string file = Svg("half.svg", HalfRed);
        var first = Textures();
        var made = first.Get(file, 40, 20, now: 1, pad: 1, out bool opaque)!;
        Assert.Equal((1L, 0L, false), (first.Rasterisations, first.DiskReads, opaque));

        var second = Textures();
        var read = second.Get(file, 40, 20, now: 1, pad: 1)!;
        Assert.Equal((0L, 1L), (second.Rasterisations, second.DiskReads));
        Assert.Equal(made.Pixels, read.Pixels);
        // The middle of the picture: with a border of 1 a row is 42 pixels, so row 11, column 21
        // starts at byte 1932.
        int mid = ((1 + 10) * 42 + 1 + 20) * 4;
        // Colour is stored multiplied by alpha: full red at half opacity is 128, not 255.
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, read.Pixels[mid..(mid + 4)]);

        string blue = Svg("blue.svg", Blue);
        // The first cache writes the file and the second reads it, so the opaque flag has to
        // survive on disk.
        Textures().Get(blue, 8, 8, now: 1, pad: 0);
        Textures().Get(blue, 8, 8, now: 1, pad: 0, out bool blueOpaque);
        Assert.True(blueOpaque);
    }

    /// <summary>A stand-in texture filled band by band, which remembers how many bands it took.</summary>
    private sealed class BandedTexture(int width, int height)
    {
        public byte[] Pixels { get; } = new byte[width * height * 4];

        public int Bands { get; set; }
    }

    [Theory]
    [InlineData(1, 1)] // a band smaller than a row still holds one row
    [InlineData(42 * 4 * 5, 1)] // five rows a band: 22 rows in five bands
    [InlineData(1 << 20, 1)] // the whole picture in one band
    [InlineData(42 * 4 * 5, 0)]
    public void A_picture_read_back_in_bands_is_the_picture_read_back_whole(int bandBytes, int pad)
    {
        string file = Svg("half.svg", HalfRed);
        var whole = Textures().Get(file, 40, 20, now: 1, pad)!.Pixels; // rasterised, and then on disk
        int w = 40 + 2 * pad, h = 20 + 2 * pad, rowBytes = w * 4;
        var freed = new List<BandedTexture>();
        // The factory for whole pictures throws, so the test passes only if the texture is filled
        // through Bands.
        var banded = new SpriteTextureCache<BandedTexture>((_, _, _) => throw new InvalidOperationException("read whole"), freed.Add, new Logger())
        {
            Disk = new SpriteDiskCache(folder),
            BandBytes = bandBytes,
            Bands = ((tw, th) => new BandedTexture(tw, th), (t, y, rows, bytes) =>
            {
                Assert.True(bytes.Length >= rows * rowBytes);
                bytes.AsSpan(0, rows * rowBytes).CopyTo(t.Pixels.AsSpan(y * rowBytes));
                t.Bands++;
            }),
        };

        var read = banded.Get(file, 40, 20, now: 1, pad, out bool opaque)!;

        Assert.Equal((0L, 1L, false), (banded.Rasterisations, banded.DiskReads, opaque));
        Assert.Equal(whole, read.Pixels);
        // With a border of 1 a row is 168 bytes, so 840 bytes hold five rows and 22 rows take (22
        // + 4) / 5 = 5 bands. Without a border the 20 rows take 4.
        int perBand = Math.Max(1, bandBytes / rowBytes);
        Assert.Equal((h + perBand - 1) / perBand, read.Bands);
        // Nothing was freed, so no texture was made and then given up.
        Assert.Empty(freed);
    }

    /// <summary>Red across, green down and a blue ring: no two rows or columns of it alike.</summary>
    private const string Varied = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="60"><defs><linearGradient id="x"><stop offset="0" stop-color="#000000"/><stop offset="1" stop-color="#ff0000"/></linearGradient><linearGradient id="y" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#00ff00" stop-opacity="0"/><stop offset="1" stop-color="#00ff00"/></linearGradient></defs><rect width="100" height="60" fill="url(#x)"/><rect width="100" height="60" fill="url(#y)"/><circle cx="40" cy="25" r="18" fill="none" stroke="#0000ff" stroke-opacity="0.6" stroke-width="5"/></svg>""";

    [Theory]
    [InlineData("rasterised", 0)]
    [InlineData("read whole", 0)]
    [InlineData("read in bands", 1)] // a row a band: most bands lie outside the cut
    [InlineData("read in bands", 62 * 4 * 7)] // seven rows a band, straddling the cut's first and last rows
    [InlineData("read in bands", 1 << 20)]
    public void A_cut_texture_holds_exactly_those_texels_of_the_whole_picture(string how, int bandBytes)
    {
        string file = Svg("varied.svg", Varied);
        const int W = 60, H = 36, Pad = 1, Stride = W + 2 * Pad;
        var whole = Textures().Get(file, W, H, now: 1, Pad)!.Pixels; // rasterised, and then on disk
        // Columns 9 to 48 and rows 5 to 27 of a picture that is 62 by 38 with its border.
        var cut = new TexelRect(9, 5, 40, 23);
        byte[] cutPixels;
        if (how == "read in bands")
        {
            var banded = new SpriteTextureCache<BandedTexture>((_, _, _) => throw new InvalidOperationException("read whole"), _ => { }, new Logger())
            {
                Disk = new SpriteDiskCache(folder),
                BandBytes = bandBytes,
                Bands = ((tw, th) => new BandedTexture(tw, th), (t, y, rows, bytes) =>
                {
                    // Rows are counted from the top of the cut, not of the picture, and a band
                    // must end within it.
                    Assert.InRange(y + rows, 1, cut.Height);
                    bytes.AsSpan(0, rows * cut.Width * 4).CopyTo(t.Pixels.AsSpan(y * cut.Width * 4));
                }),
            };
            cutPixels = banded.Get(file, W, H, now: 1, Pad, cut, out _)!.Pixels;
            // Memory is counted for the cut alone: 40 * 23 * 4 = 3680 bytes.
            Assert.Equal((long)cut.Width * cut.Height * 4, banded.Bytes);
        }
        else
        {
            // The file is on disk by now, so the rasterised case uses a cache without Disk. It
            // also reuses its buffers, which must not disturb the cut.
            var cache = how == "rasterised"
                ? new SpriteTextureCache<FakeTexture>((px, w, h) => new FakeTexture(px[..(w * h * 4)], w, h), _ => { }, new Logger()) { ReuseBuffers = true }
                : Textures();
            var t = cache.Get(file, W, H, now: 1, Pad, cut, out _)!;
            Assert.Equal((cut.Width, cut.Height), (t.Width, t.Height));
            Assert.Equal((how == "rasterised" ? 1L : 0L, (long)cut.Width * cut.Height * 4), (cache.Rasterisations, cache.Bytes));
            cutPixels = t.Pixels;
        }

        // Takes the same part out of the whole picture by hand: its first row starts at byte (5 *
        // 62 + 9) * 4 = 1276.
        var expected = new byte[cut.Width * cut.Height * 4];
        for (int y = 0; y < cut.Height; y++)
            whole.AsSpan(((cut.Y + y) * Stride + cut.X) * 4, cut.Width * 4).CopyTo(expected.AsSpan(y * cut.Width * 4));
        Assert.Equal(expected, cutPixels);
    }

    [Fact]
    public void A_cut_is_a_texture_of_its_own_beside_the_whole_one_and_must_lie_inside_the_picture()
    {
        string file = Svg("varied.svg", Varied);
        using var cache = Textures();
        var whole = cache.Get(file, 60, 36, now: 1, pad: 1)!;
        var cut = cache.Get(file, 60, 36, now: 1, 1, new TexelRect(0, 0, 30, 38), out _)!;
        Assert.NotSame(whole, cut);
        Assert.Same(whole, cache.Get(file, 60, 36, now: 1, 1, new TexelRect(4, 4, 0, 0), out _)); // no size: the whole
        Assert.Same(cut, cache.Get(file, 60, 36, now: 2, 1, new TexelRect(0, 0, 30, 38), out _));
        Assert.Equal(2, cache.Count);
        // Ends at column 63, one past the 62 there are.
        Assert.Throws<ArgumentOutOfRangeException>(() => cache.Get(file, 60, 36, now: 1, 1, new TexelRect(40, 0, 23, 10), out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => cache.Get(file, 60, 36, now: 1, 1, new TexelRect(-1, 0, 10, 10), out _));
    }

    [Fact]
    public void A_file_cut_short_is_not_read_in_bands_either_but_rasterised_again()
    {
        string file = Svg("half.svg", HalfRed);
        var whole = Textures().Get(file, 40, 20, now: 1, pad: 1)!.Pixels;
        string path = new SpriteDiskCache(folder).PathOf(file, 40, 20, 1)!;
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^7]);
        // Stays 0 only if the file is rejected before a texture for its bands is made.
        int made = 0;
        var banded = new SpriteTextureCache<FakeTexture>((px, w, h) => new FakeTexture(px[..(w * h * 4)], w, h), _ => { }, new Logger())
        {
            Disk = new SpriteDiskCache(folder),
            Bands = ((w, h) => { made++; return new FakeTexture(new byte[w * h * 4], w, h); }, (_, _, _, _) => { }),
        };

        Assert.Equal(whole, banded.Get(file, 40, 20, now: 1, pad: 1)!.Pixels);
        Assert.Equal((1L, 0L, 0), (banded.Rasterisations, banded.DiskReads, made));
    }

    /// <summary>
    /// Each entry turns a good file into a bad one. The single-byte changes hit bytes 4, 8 and 16;
    /// the others change the first four bytes or the file's length.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "cut short", b => b[..(b.Length - 7)] },
        { "longer", b => [.. b, 0, 0, 0, 0] },
        { "empty", _ => [] },
        { "another format", b => [.. "PNG!"u8, .. b[4..]] },
        { "another version", b => { var c = (byte[])b.Clone(); c[4]++; return c; } },
        { "another width inside", b => { var c = (byte[])b.Clone(); c[8]++; return c; } },
        { "another border inside", b => { var c = (byte[])b.Clone(); c[16]++; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_trusted_but_rasterised_again_and_replaced(string damage, Func<byte[], byte[]> spoil)
    {
        string file = Svg("half.svg", HalfRed);
        var expected = Textures().Get(file, 40, 20, now: 1, pad: 1)!.Pixels;
        string path = new SpriteDiskCache(folder).PathOf(file, 40, 20, 1)!;
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));

        var log = new Logger();
        var again = Textures(log);
        Assert.Equal(expected, again.Get(file, 40, 20, now: 1, pad: 1)!.Pixels);
        Assert.Equal((1L, 0L), (again.Rasterisations, again.DiskReads));
        Assert.Empty(log.Entries); // a cache problem is no problem of the player's

        // A third cache reads from disk only if the second one replaced the damaged file.
        var third = Textures();
        Assert.Equal(expected, third.Get(file, 40, 20, now: 1, pad: 1)!.Pixels);
        Assert.True(third.DiskReads == 1, damage + ": the file was not written again");
    }

    [Fact]
    public void The_files_used_least_recently_go_first_when_the_folder_is_over_its_budget()
    {
        string file = Svg("half.svg", HalfRed);
        // Room for two files of 10 by 10 pixels, each counted as 24 bytes plus 400 bytes of
        // pixels: 848 bytes.
        var disk = new SpriteDiskCache(folder) { MaxBytes = 2 * (24 + 10 * 10 * 4) };
        var px = new byte[10 * 10 * 4];
        // The sizes 10 by 10, 9 by 11 and 8 by 12 give three different names and nearly equal
        // files, together over the budget.
        for (int i = 0; i < 3; i++) disk.Write(file, 10 - i, 10 + i, 0, px, opaque: false);
        string[] paths = [.. Enumerable.Range(0, 3).Select(i => disk.PathOf(file, 10 - i, 10 + i, 0)!)];
        // Set by hand, since three files written one after another would be nearly the same age.
        File.SetLastWriteTimeUtc(paths[0], DateTime.UtcNow.AddDays(-3));
        File.SetLastWriteTimeUtc(paths[1], DateTime.UtcNow.AddDays(-1));
        File.SetLastWriteTimeUtc(paths[2], DateTime.UtcNow.AddDays(-2));

        byte[]? into = null;
        // The first file was set to be the oldest, so it would be the one to go if a read did not
        // renew it.
        Assert.True(disk.TryRead(file, 10, 10, 0, ref into, out _)); // reading counts as using
        disk.Prune();
        Assert.Equal([true, true, false], paths.Select(File.Exists)); // the oldest was the third; the first was read just now
    }
}
