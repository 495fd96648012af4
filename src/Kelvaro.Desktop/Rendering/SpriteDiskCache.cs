using System.Diagnostics.CodeAnalysis;
using System.Buffers.Binary;
using Kelvaro.Engine.Storage;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Rasterised sprites kept on disk between runs, so a start does not wait for the SVG library to load and every sprite
/// to be rasterised again. A file is keyed by the SVG file's content (not its name or date), the pixel size and the
/// border, and holds a small header and the premultiplied RGBA pixels. Files are written atomically; one that cannot be
/// read, is cut short or does not say what its name says is ignored (and written again), never trusted. Past
/// <see cref="MaxBytes"/> the files used least recently are deleted.
/// </summary>
public sealed class SpriteDiskCache
{
    /// <summary>Raise when rasterising changes, so that old pictures are not shown.</summary>
    public const int Version = 1;

    private const uint Magic = 0x5352564B; // "KVRS" little-endian
    private const int HeaderBytes = 24;
    private readonly Dictionary<string, string?> contentKeys = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <param name="folder">The folder the files go in; made when the first is written.</param>
    public SpriteDiskCache(string folder) => Folder = folder ?? throw new ArgumentNullException(nameof(folder));

    /// <summary>The player's cache folder for sprites.</summary>
    public static string DefaultFolder() => Path.Combine(UserPaths.CacheDirectory(), "sprites");

    public string Folder { get; }

    public long MaxBytes { get; init; } = 256L << 20;

    /// <summary>
    /// Reads the pixels of <paramref name="svgFile"/> at <paramref name="width"/>×<paramref name="height"/> inside a border
    /// of <paramref name="pad"/> into <paramref name="into"/> (grown when too small); false when they are not on disk.
    /// </summary>
    public bool TryRead(string svgFile, int width, int height, int pad, [NotNullWhen(true)] ref byte[]? into, out bool opaque)
    {
        opaque = false;
        string? path = PathOf(svgFile, width, height, pad);
        if (path is null) return false;
        long pixels = PixelBytes(width, height, pad);
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (!ReadHeader(f, width, height, pad, out opaque)) return false;
            if (into is null || into.Length < pixels) into = new byte[pixels];
            f.ReadExactly(into, 0, (int)pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // missing, or being replaced: rasterise instead
        }
        Touch(path);
        return true;
    }

    /// <summary>
    /// As <see cref="TryRead"/>, but a band of whole rows at a time through <paramref name="band"/>: after the file was
    /// found sound, <paramref name="rows"/> is called with the first row and the number of rows that <paramref name="band"/>
    /// holds (rows of width + 2 pad pixels), top to bottom. False when the pixels are not on disk or could not be read to
    /// the end; then some bands may have been handed over already.
    /// </summary>
    public bool TryReadRows(string svgFile, int width, int height, int pad, byte[] band, Action<int, int> rows, out bool opaque)
    {
        ArgumentNullException.ThrowIfNull(band);
        ArgumentNullException.ThrowIfNull(rows);
        opaque = false;
        string? path = PathOf(svgFile, width, height, pad);
        if (path is null) return false;
        int rowBytes = (width + 2 * pad) * 4, rowCount = height + 2 * pad;
        int perBand = band.Length / rowBytes;
        if (perBand < 1) throw new ArgumentException($"the band holds less than one row of {rowBytes} bytes", nameof(band));
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (!ReadHeader(f, width, height, pad, out opaque)) return false;
            for (int y = 0; y < rowCount; y += perBand)
            {
                int n = Math.Min(perBand, rowCount - y);
                f.ReadExactly(band, 0, n * rowBytes);
                rows(y, n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // missing, being replaced, or cut short while read: rasterise instead
        }
        Touch(path);
        return true;
    }

    /// <summary>Whether the open file's length and header say it holds these pixels; the stream is left at the pixels.</summary>
    private static bool ReadHeader(FileStream f, int width, int height, int pad, out bool opaque)
    {
        opaque = false;
        if (f.Length != HeaderBytes + PixelBytes(width, height, pad)) return false;
        Span<byte> header = stackalloc byte[HeaderBytes];
        f.ReadExactly(header);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Version
            || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height
            || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != pad)
        {
            return false;
        }
        opaque = (BinaryPrimitives.ReadInt32LittleEndian(header[20..]) & 1) != 0;
        return true;
    }

    /// <summary>Marks a file as just used: the order in which they are pruned.</summary>
    private static void Touch(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Keeps pixels as <see cref="TryRead"/> reads them; a failure to write only means they are made again next time.</summary>
    public void Write(string svgFile, int width, int height, int pad, ReadOnlySpan<byte> pixels, bool opaque)
    {
        string? path = PathOf(svgFile, width, height, pad);
        long count = PixelBytes(width, height, pad);
        if (path is null || pixels.Length < count) return;
        var data = new byte[HeaderBytes + count];
        BinaryPrimitives.WriteUInt32LittleEndian(data, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8), width);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(12), height);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), pad);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(20), opaque ? 1 : 0);
        pixels[..(int)count].CopyTo(data.AsSpan(HeaderBytes));
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes the files used least recently while the folder holds more than <see cref="MaxBytes"/>.</summary>
    public void Prune()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            var files = new DirectoryInfo(Folder).GetFiles("*.rgba").OrderBy(f => f.LastWriteTimeUtc).ToList();
            long total = files.Sum(f => f.Length);
            foreach (var f in files)
            {
                if (total <= MaxBytes) break;
                total -= f.Length;
                f.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The file for one picture, or null when the SVG file cannot be read (it is then rasterised, or reported, as usual).</summary>
    internal string? PathOf(string svgFile, int width, int height, int pad)
    {
        string? key;
        lock (gate)
        {
            if (!contentKeys.TryGetValue(svgFile, out key))
            {
                try
                {
                    key = ContentKey(File.ReadAllBytes(svgFile));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    key = null;
                }
                contentKeys[svgFile] = key;
            }
        }
        return key is null ? null : Path.Combine(Folder, $"{key}-{width}x{height}-{pad}.rgba");
    }

    /// <summary>
    /// Two 64-bit FNV-1a hashes of the bytes (one of them over the length first) as 32 hex digits: enough to tell any two
    /// files apart that are not made to collide, without loading a cryptography library at start-up.
    /// </summary>
    internal static string ContentKey(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 1099511628211UL;
        ulong a = 14695981039346656037UL, b = 0x9E3779B97F4A7C15UL ^ (ulong)data.Length;
        foreach (byte x in data)
        {
            a = (a ^ x) * Prime;
            b = (b ^ x) * Prime;
            b ^= b >> 29;
        }
        return a.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + b.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static long PixelBytes(int width, int height, int pad) => (long)(width + 2 * pad) * (height + 2 * pad) * 4;
}
