using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Textures of SVG sprites by file and pixel size. Each picture is parsed once and each size rasterised once while
/// it is kept; a texture not used for <see cref="EvictAfterFrames"/> frames is freed. A file that fails to parse or
/// rasterise gets one warning naming it, and nothing is drawn for it from then on.
/// The texture type is a parameter so that the bookkeeping runs in tests without a graphics device.
/// </summary>
public sealed class SpriteTextureCache<TTexture> : IDisposable where TTexture : class
{
    private readonly Func<byte[], int, int, TTexture> upload;
    private readonly Action<TTexture> free;
    private readonly Logger log;
    private readonly Dictionary<string, SvgPicture?> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string File, int W, int H), Entry> textures = new();
    private readonly List<(string, int, int)> stale = new();

    /// <param name="upload">Makes a texture from premultiplied RGBA bytes, width and height.</param>
    /// <param name="free">Releases a texture that is evicted.</param>
    public SpriteTextureCache(Func<byte[], int, int, TTexture> upload, Action<TTexture> free, Logger log)
    {
        this.upload = upload;
        this.free = free;
        this.log = log;
    }

    /// <summary>About ten seconds at 60 frames per second.</summary>
    public int EvictAfterFrames { get; init; } = 600;

    public int Count => textures.Count;

    /// <summary>How many rasterisations were made since the start (each costs a parse-free render of the picture).</summary>
    public long Rasterisations { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>The texture of <paramref name="file"/> at exactly <paramref name="width"/>×<paramref name="height"/>, or null when the file is broken.</summary>
    public TTexture? Get(string file, int width, int height, long frame)
    {
        var key = (file, width, height);
        if (textures.TryGetValue(key, out var e))
        {
            e.LastUsed = frame;
            return e.Texture;
        }
        var pic = PictureOf(file);
        if (pic is null) return null;
        byte[] pixels;
        try
        {
            pixels = pic.Rasterize(width, height);
        }
        catch (InvalidDataException ex)
        {
            Broken(file, ex.Message);
            return null;
        }
        Rasterisations++;
        var tex = upload(pixels, width, height);
        textures[key] = new Entry(tex) { LastUsed = frame };
        Bytes += (long)width * height * 4;
        return tex;
    }

    /// <summary>Frees what was not used recently; call once a frame after drawing.</summary>
    public void Evict(long frame)
    {
        stale.Clear();
        foreach (var (key, e) in textures)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(key);
        foreach (var key in stale)
        {
            free(textures[key].Texture);
            textures.Remove(key);
            Bytes -= (long)key.Item2 * key.Item3 * 4;
        }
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

    private sealed class Entry(TTexture texture)
    {
        public TTexture Texture { get; } = texture;

        public long LastUsed { get; set; }
    }
}
