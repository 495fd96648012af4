using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Textures of SVG sprites by file and pixel size. Each picture is parsed once and each size rasterised once while
/// it is kept; a texture not used for <see cref="EvictAfterSeconds"/> is freed, and past <see cref="MaxBytes"/> the
/// least recently used ones go first. A file that fails to parse or rasterise gets one warning naming it, and
/// nothing is drawn for it from then on. With a <see cref="Disk"/> cache, what was rasterised in an earlier run is read
/// from there instead (and the SVG library is not even loaded when everything is there). The texture type is a
/// parameter so that the bookkeeping runs in tests without a graphics device.
/// </summary>
public sealed class SpriteTextureCache<TTexture> : IDisposable where TTexture : class
{
    private readonly Func<byte[], int, int, TTexture> upload;
    private readonly Action<TTexture> free;
    private readonly Logger log;
    private readonly Dictionary<string, SvgPicture?> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<Key, Entry> textures = new();
    private readonly List<Key> stale = new();
    private byte[]? scratch;
    private byte[]? band;
    private double lastMade = double.NegativeInfinity;

    /// <param name="upload">Makes a texture from premultiplied RGBA bytes, width and height.</param>
    /// <param name="free">Releases a texture that is evicted.</param>
    public SpriteTextureCache(Func<byte[], int, int, TTexture> upload, Action<TTexture> free, Logger log)
    {
        this.upload = upload;
        this.free = free;
        this.log = log;
    }

    public double EvictAfterSeconds { get; init; } = 10;

    /// <summary>
    /// What a broken file draws instead (a picture that says "missing" at the sprite's place, so the fault shows rather
    /// than a gap); none when null. It belongs to whoever gave it: the cache neither counts nor frees it.
    /// </summary>
    public TTexture? Placeholder { get; init; }

    /// <summary>Rasterised pictures kept between runs; none by default.</summary>
    public SpriteDiskCache? Disk { get; init; }

    /// <summary>
    /// When true the upload is handed one buffer that is reused for every picture (at least as long as the image, valid
    /// only during the call) instead of a new array for each; it is let go once nothing was made for a while.
    /// </summary>
    public bool ReuseBuffers { get; init; }

    /// <summary>
    /// When set, a picture read from the disk cache goes to its texture a band of rows at a time: the texture is made
    /// empty at its size (width and height with the border) and filled band by band (the texture, the first row, the
    /// number of rows, and the bytes of those rows at the start of the buffer, valid during the call), so no buffer of
    /// the whole picture is needed.
    /// </summary>
    public (Func<int, int, TTexture> Make, Action<TTexture, int, int, byte[]> Fill)? Bands { get; init; }

    /// <summary>How large the band buffer is; it always holds at least one row.</summary>
    public int BandBytes { get; init; } = 256 << 10;

    /// <summary>How many pictures were read from the disk cache since the start.</summary>
    public long DiskReads { get; private set; }

    public long MaxBytes { get; set; } = 384L << 20;

    public int Count => textures.Count;

    /// <summary>How many rasterisations were made since the start.</summary>
    public long Rasterisations { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>
    /// The texture of <paramref name="file"/> drawn at <paramref name="width"/>×<paramref name="height"/> inside a transparent
    /// border of <paramref name="pad"/> pixels, or the <see cref="Placeholder"/> when the file is broken. <paramref name="now"/> is any clock in seconds.
    /// </summary>
    public TTexture? Get(string file, int width, int height, double now, int pad = 0) => Get(file, width, height, now, pad, out _);

    /// <summary>As <see cref="Get(string, int, int, double, int)"/>; <paramref name="opaque"/> tells that every texel inside the border is fully opaque.</summary>
    public TTexture? Get(string file, int width, int height, double now, int pad, out bool opaque) => Get(file, width, height, now, pad, default, out opaque);

    /// <summary>
    /// As <see cref="Get(string, int, int, double, int, out bool)"/>, but only the texels in <paramref name="cut"/> of the
    /// image (border included) go to the texture, which is then that size; the whole image is rasterised and kept on
    /// disk as before. <paramref name="opaque"/> is then that of the whole image.
    /// </summary>
    public TTexture? Get(string file, int width, int height, double now, int pad, TexelRect cut, out bool opaque)
    {
        opaque = false;
        if (cut.IsWhole) cut = default;
        else if (cut.X < 0 || cut.Y < 0 || cut.X + cut.Width > width + 2 * pad || cut.Y + cut.Height > height + 2 * pad)
            throw new ArgumentOutOfRangeException(nameof(cut), cut, $"outside the {width + 2 * pad}x{height + 2 * pad} image");
        var key = new Key(file, width, height, pad, cut);
        if (textures.TryGetValue(key, out var e))
        {
            e.LastUsed = now;
            opaque = e.Opaque;
            return e.Texture;
        }
        var kept = cut.IsWhole ? new TexelRect(0, 0, width + 2 * pad, height + 2 * pad) : cut;
        if (Bands is { } bands && Disk is { } disk && FromDiskInBands(disk, bands, file, width, height, pad, kept, out opaque) is { } banded)
        {
            DiskReads++;
            return Keep(key, banded, kept, opaque, now);
        }
        byte[]? pixels = ReuseBuffers ? scratch : null;
        if (Disk?.TryRead(file, width, height, pad, ref pixels, out opaque) == true)
        {
            DiskReads++;
        }
        else
        {
            var pic = PictureOf(file);
            if (pic is null) return Placeholder;
            long size = (long)(width + 2 * pad) * (height + 2 * pad) * 4;
            try
            {
                if (!ReuseBuffers)
                {
                    pixels = pic.Rasterize(width, height, pad);
                }
                else
                {
                    if (pixels is null || pixels.LongLength < size) pixels = new byte[size];
                    pic.RasterizeInto(pixels, width, height, pad);
                }
            }
            catch (InvalidDataException ex)
            {
                Broken(file, ex.Message);
                return Placeholder;
            }
            Rasterisations++;
            opaque = OpaqueInside(pixels, width, height, pad);
            Disk?.Write(file, width, height, pad, pixels, opaque);
        }
        if (ReuseBuffers) scratch = pixels;
        if (!cut.IsWhole) Crop(pixels!, width + 2 * pad, cut.Y, cut.Height, cut.X, cut.Width);
        return Keep(key, upload(pixels!, kept.Width, kept.Height), kept, opaque, now);
    }

    /// <summary>
    /// Moves columns <paramref name="x"/> to x + <paramref name="width"/> of rows <paramref name="first"/> to first +
    /// <paramref name="rows"/> of an image <paramref name="stride"/> pixels wide at the start of <paramref name="pixels"/>
    /// to the start of the buffer, row after row. No row moves to a place after its own, so this works in place.
    /// </summary>
    private static void Crop(byte[] pixels, int stride, int first, int rows, int x, int width)
    {
        if (first == 0 && x == 0 && width == stride) return; // already where they belong
        for (int r = 0; r < rows; r++)
            pixels.AsSpan(((first + r) * stride + x) * 4, width * 4).CopyTo(pixels.AsSpan(r * width * 4));
    }

    private TTexture Keep(Key key, TTexture tex, TexelRect kept, bool opaque, double now)
    {
        lastMade = now;
        long bytes = (long)kept.Width * kept.Height * 4;
        textures[key] = new Entry(tex, bytes, opaque) { LastUsed = now };
        Bytes += bytes;
        return tex;
    }

    /// <summary>
    /// The <paramref name="kept"/> part of the picture's texture filled from the disk cache band by band, or null (nothing
    /// kept) when it is not there whole.
    /// </summary>
    private TTexture? FromDiskInBands(SpriteDiskCache disk, (Func<int, int, TTexture> Make, Action<TTexture, int, int, byte[]> Fill) bands,
        string file, int width, int height, int pad, TexelRect kept, out bool opaque)
    {
        int w = width + 2 * pad;
        int size = Math.Max(BandBytes / (w * 4), 1) * w * 4;
        if (band is null || band.Length < size) band = new byte[size];
        var buffer = band;
        TTexture? tex = null;
        bool read = disk.TryReadRows(file, width, height, pad, buffer, (y, rows) =>
        {
            tex ??= bands.Make(kept.Width, kept.Height);
            int from = Math.Max(y, kept.Y), to = Math.Min(y + rows, kept.Y + kept.Height);
            if (to <= from) return;
            Crop(buffer, w, from - y, to - from, kept.X, kept.Width);
            bands.Fill(tex, from - kept.Y, to - from, buffer);
        }, out opaque);
        if (read) return tex;
        if (tex is not null) free(tex);
        return null;
    }

    /// <summary>Frees what was not used recently, and the oldest while over the budget; call once a frame after drawing.</summary>
    public void Evict(double now)
    {
        if (now - lastMade > 2) (scratch, band) = (null, null); // no longer loading: let the buffers go
        stale.Clear();
        foreach (var (key, e) in textures)
            if (now - e.LastUsed > EvictAfterSeconds) stale.Add(key);
        foreach (var key in stale) Remove(key);
        while (Bytes > MaxBytes)
        {
            Key? oldest = null;
            double when = double.MaxValue;
            foreach (var (key, e) in textures)
            {
                if (e.LastUsed < when && e.LastUsed < now)
                {
                    when = e.LastUsed;
                    oldest = key;
                }
            }
            if (oldest is not { } k) break; // everything left was drawn this frame
            Remove(k);
        }
    }

    /// <summary>Whether every pixel inside the border of premultiplied RGBA <paramref name="rgba"/> has full alpha.</summary>
    internal static bool OpaqueInside(ReadOnlySpan<byte> rgba, int width, int height, int pad)
    {
        int stride = (width + 2 * pad) * 4;
        for (int y = pad; y < pad + height; y++)
        {
            var row = rgba.Slice(y * stride + pad * 4, width * 4);
            for (int i = 3; i < row.Length; i += 4)
                if (row[i] != 255) return false;
        }
        return true;
    }

    private void Remove(Key key)
    {
        var e = textures[key];
        free(e.Texture);
        textures.Remove(key);
        Bytes -= e.Bytes;
    }

    private SvgPicture? PictureOf(string file)
    {
        if (pictures.TryGetValue(file, out var pic)) return pic;
        try
        {
            pic = SvgPicture.Load(file);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            pictures[file] = null;
            log.Warning($"Sprite '{file}' cannot be drawn: {e.Message}");
            return null;
        }
        pictures[file] = pic;
        return pic;
    }

    private void Broken(string file, string why)
    {
        if (pictures.TryGetValue(file, out var pic)) pic?.Dispose();
        pictures[file] = null;
        log.Warning($"Sprite '{file}' cannot be drawn: {why}");
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) free(e.Texture);
        textures.Clear();
        foreach (var p in pictures.Values) p?.Dispose();
        pictures.Clear();
        Bytes = 0;
    }

    private readonly record struct Key(string File, int W, int H, int Pad, TexelRect Cut);

    private sealed class Entry(TTexture texture, long bytes, bool opaque)
    {
        public TTexture Texture { get; } = texture;

        public long Bytes { get; } = bytes;

        public bool Opaque { get; } = opaque;

        public double LastUsed { get; set; }
    }
}
