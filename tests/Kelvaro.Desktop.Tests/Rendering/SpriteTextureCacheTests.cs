/*
 * Exercises a cache that rasterises SVG files by path, size and padding, and drops textures by age
 * and by a byte budget. Tests write their pictures into a temporary folder, then drive Get and
 * Evict with invented times in seconds, so nothing waits on a clock. The cache makes textures
 * through one callback and releases them through another, which appends to a list the tests
 * inspect. Warnings are read back from the logger passed to the cache.
 */
using Kelvaro.Desktop.Rendering;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Tests.Rendering;

/// <summary>The cache's bookkeeping with real SVG rasterising and a stand-in texture (no graphics device).</summary>
public sealed class SpriteTextureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder, and the log and freed list start empty.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-cache-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new();
    /// <summary>
    /// Filled by the cache's free callback, so its order is the order of eviction.
    /// </summary>
    private readonly List<FakeTexture> freed = new();

    public SpriteTextureCacheTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Record equality compares the pixel array by reference, so two textures with identical pixels
    /// in separate arrays are still unequal.
    /// </summary>
    private sealed record FakeTexture(byte[] Pixels, int Width, int Height);

    /// <summary>
    /// The default budget of 1 GiB is far above what these small pictures take, so only age evicts
    /// unless a test lowers it.
    /// </summary>
    private SpriteTextureCache<FakeTexture> Cache(double evictAfter = 10, long maxBytes = 1L << 30) =>
        new((px, w, h) => new FakeTexture(px, w, h), freed.Add, log) { EvictAfterSeconds = evictAfter, MaxBytes = maxBytes };

    private string Svg(string name, string body, int w = 100, int h = 100)
    {
        string path = Path.Combine(dir, name);
        // The viewBox equals the size, so shapes in the body are placed in units from 0 to w and 0
        // to h.
        File.WriteAllText(path, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">{body}</svg>""");
        return path;
    }

    [Fact]
    public void Each_size_is_rasterised_once_and_given_premultiplied_rgba()
    {
        string file = Svg("half.svg", """<rect width="100" height="100" fill="#ff0000" fill-opacity="0.5"/>""");
        using var cache = Cache();

        var a = cache.Get(file, 40, 20, now: 1)!;
        var b = cache.Get(file, 40, 20, now: 2)!;
        var c = cache.Get(file, 50, 20, now: 2)!;

        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.Equal(2, cache.Rasterisations);
        Assert.Equal((40, 20, 40 * 20 * 4), (a.Width, a.Height, a.Pixels.Length));
        // Byte offset of pixel (20, 10) in rows of 40 pixels, four bytes each: 420 * 4 = 1680.
        int mid = (10 * 40 + 20) * 4;
        // Half opacity gives alpha 128, and premultiplying scales the red from 255 to 128 as well.
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, a.Pixels[mid..(mid + 4)]);
    }

    [Fact]
    public void The_picture_is_stretched_to_the_asked_size()
    {
        // Left half red, right half blue, in a 200×100 picture rasterised at 20×40.
        string file = Svg("split.svg", """<rect width="100" height="100" fill="#ff0000"/><rect x="100" width="100" height="100" fill="#0000ff"/>""", 200, 100);
        using var cache = Cache();

        var t = cache.Get(file, 20, 40, now: 1)!;

        byte[] Px(int x, int y) => t.Pixels[((y * 20 + x) * 4)..((y * 20 + x) * 4 + 4)];
        // Rows 39 and 0 prove the stretch: kept in proportion and centred, the picture would be
        // only 10 rows high and leave both transparent.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(2, 39));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(17, 0));
    }

    [Fact]
    public void Textures_not_used_for_a_while_are_freed_and_used_ones_kept()
    {
        string file = Svg("a.svg", """<circle cx="50" cy="50" r="40" fill="#fff"/>""");
        using var cache = Cache(evictAfter: 10);
        var old = cache.Get(file, 30, 30, now: 1)!;
        var kept = cache.Get(file, 60, 60, now: 1)!;

        for (double t = 2; t <= 20; t += 0.5)
        {
            // Using the texture before evicting keeps its age at zero, while the 30×30 one, last
            // used at 1, passes the ten-second limit after 11.
            cache.Get(file, 60, 60, t);
            cache.Evict(t);
        }

        Assert.Equal([old], freed);
        Assert.Equal(1, cache.Count);
        Assert.Equal(60L * 60 * 4, cache.Bytes);
        Assert.Same(kept, cache.Get(file, 60, 60, now: 21));
        Assert.NotSame(old, cache.Get(file, 30, 30, now: 21)); // made again once asked for again
    }

    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("<html/>")]
    [InlineData("")]
    public void A_broken_file_warns_once_by_name_and_draws_nothing(string text)
    {
        string file = Path.Combine(dir, "broken.svg");
        File.WriteAllText(file, text);
        using var cache = Cache();

        // Each call asks for another size, so the single warning shows that a failure is
        // remembered per file, not per size.
        for (int i = 0; i < 3; i++) Assert.Null(cache.Get(file, 10 + i, 10, now: i));

        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(file, warning.Text, StringComparison.Ordinal);
        Assert.Equal(0, cache.Count);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("<html/>")]
    [InlineData(null)]
    public void A_broken_or_missing_file_draws_the_placeholder_with_one_warning_and_the_placeholder_is_the_owner_s(string? text)
    {
        string file = Path.Combine(dir, "broken.svg");
        // A null text leaves the file unwritten, which is the missing-file case.
        if (text is not null) File.WriteAllText(file, text);
        string good = Svg("good.svg", """<rect width="100" height="100" fill="#00ff00"/>""");
        var missing = new FakeTexture([255, 0, 255, 255], 1, 1);
        using var cache = new SpriteTextureCache<FakeTexture>((px, w, h) => new FakeTexture(px, w, h), freed.Add, log) { EvictAfterSeconds = 1, Placeholder = missing };

        for (int i = 0; i < 3; i++) Assert.Same(missing, cache.Get(file, 10 + i, 10, now: i));
        Assert.NotSame(missing, cache.Get(good, 10, 10, now: 3));
        // The good texture was last used at 3, so with a one-second limit it is freed here.
        cache.Evict(100);
        // Called by hand so the asserts see its effect; the using declaration disposes again at
        // the end, so a second call must be harmless.
        cache.Dispose();

        Assert.Contains(file, Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Text, StringComparison.Ordinal);
        Assert.DoesNotContain(missing, freed);
        Assert.Single(freed); // the good texture only
    }

    [Fact]
    public void A_missing_file_warns_once()
    {
        using var cache = Cache();
        string file = Path.Combine(dir, "gone.svg");
        Assert.Null(cache.Get(file, 10, 10, 1.0));
        Assert.Null(cache.Get(file, 10, 10, 2.0));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("gone.svg", StringComparison.Ordinal));
    }

    [Fact]
    public void Over_the_budget_the_least_recently_used_go_first_but_never_what_this_frame_drew()
    {
        string file = Svg("c.svg", """<rect width="100" height="100" fill="#00f"/>""");
        // Room for 1200 bytes. The four textures take 400, 440, 480 and 520, 1840 in all: dropping
        // a leaves 1440, still over, and dropping b leaves 1000, which fits.
        using var cache = Cache(maxBytes: 3 * 10 * 10 * 4);
        var a = cache.Get(file, 10, 10, now: 1)!;
        var b = cache.Get(file, 10, 11, now: 2)!;
        var c = cache.Get(file, 10, 12, now: 3)!;
        var d = cache.Get(file, 10, 13, now: 4)!;

        cache.Evict(4);

        Assert.Equal([a, b], freed);
        Assert.Equal(2, cache.Count);
        Assert.Same(c, cache.Get(file, 10, 12, now: 4));
        Assert.Same(d, cache.Get(file, 10, 13, now: 4));
    }

    [Fact]
    public void A_padded_texture_has_a_transparent_border_around_the_whole_picture()
    {
        string file = Svg("full.svg", """<rect width="100" height="100" fill="#ff0000"/>""");
        using var cache = Cache();

        var t = cache.Get(file, 8, 6, now: 1, pad: 1)!;

        Assert.Equal((10, 8), (t.Width, t.Height));
        // Reads the alpha byte, the fourth of each pixel, in rows of 8 + 2 = 10 pixels.
        byte A(int x, int y) => t.Pixels[(y * 10 + x) * 4 + 3];
        Assert.Equal(0, A(0, 0));
        Assert.Equal(0, A(9, 4));
        Assert.Equal(0, A(5, 7));
        Assert.Equal(255, A(1, 1));
        // The picture's last pixel: with a border of one it fills x 1 to 8 and y 1 to 6.
        Assert.Equal(255, A(8, 6));
        Assert.NotSame(t, cache.Get(file, 8, 6, now: 1)); // the unpadded one is another texture
    }

    [Fact]
    public void Dispose_frees_every_texture()
    {
        string file = Svg("b.svg", """<rect width="100" height="100" fill="#0f0"/>""");
        var cache = Cache();
        cache.Get(file, 8, 8, 1);
        cache.Get(file, 9, 9, 1);
        cache.Dispose();
        Assert.Equal(2, freed.Count);
    }

    /// <summary>
    /// What the window keeps of sprite textures follows its size both ways: after a huge window is made small again, the
    /// next frame's eviction frees what the small window's budget does not hold (the textures drawn at the huge size
    /// are not drawn any more).
    /// </summary>
    [Theory]
    [InlineData(16000, 16000, 1280, 720)]
    [InlineData(3840, 2160, 800, 600)]
    public void The_texture_budget_follows_the_window_down_and_a_shrink_frees_down_to_it(int bigW, int bigH, int w, int h)
    {
        long big = WorldRenderer.TextureBudget(bigW, bigH), small = WorldRenderer.TextureBudget(w, h);
        Assert.True(small < big, $"{small} is not below {big}");
        Assert.True(small >= 32L << 20);
        string file = Svg("plain.svg", """<rect width="100" height="100" fill="#3366ff"/>""");
        // The long age limit leaves the budget as the only reason to evict.
        using var cache = Cache(evictAfter: 1000, maxBytes: big);
        // A new width each time makes a new texture of at least 4 MiB; with one repeated size the
        // byte count would stop growing and the loop would not end.
        for (int i = 0; cache.Bytes <= small + (8L << 20); i++) cache.Get(file, 1024 + i, 1024, now: 1);
        long before = cache.Bytes;

        cache.MaxBytes = small; // what the renderer sets at the first frame of the smaller window
        // Drawn at the same time as the eviction, so it is the newest, and the textures from time
        // 1 must go before it.
        cache.Get(file, 256, 256, now: 2);
        cache.Evict(2);

        Assert.True(cache.Bytes <= small, $"{cache.Bytes} bytes kept of {before}, over the budget of {small}");
        Assert.NotEmpty(freed);
        Assert.DoesNotContain(freed, t => t.Width == 256); // what the small window draws stays
    }
}
