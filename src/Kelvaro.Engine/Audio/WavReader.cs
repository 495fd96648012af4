using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits (also in the
/// extensible header), mono or stereo, turned into 16-bit frames. Any damage is an <see cref="InvalidDataException"/>.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>How much of a file is read to find its chunks; the samples are read when the clip is first played.</summary>
    private const int HeadBytes = 4096;

    /// <summary>
    /// A clip of a file whose header is read now (any damage is found here, as by <see cref="Read"/>) and whose samples
    /// are read when an output first asks for them.
    /// </summary>
    public static AudioClip Load(string path, string fullPath)
    {
        byte[] head;
        long length;
        using (var f = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None))
        {
            length = f.Length;
            head = new byte[(int)Math.Min(length, HeadBytes)];
            f.ReadExactly(head);
        }
        // Chunks that do not fit the start (a long comment before the samples) are read as a whole file is.
        if (Layout(head, length) is not { } layout) return Read(path, File.ReadAllBytes(fullPath));
        var (format, dataStart, frames) = layout;
        return new AudioClip(path, format.Channels, format.SampleRate, frames, () => ReadSamples(path, fullPath, length, dataStart, frames, format));
    }

    public static AudioClip Read(string path, ReadOnlySpan<byte> file)
    {
        var (f, dataStart, frames) = Layout(file, file.Length)!.Value;
        var pcm = new short[frames * f.Channels];
        Decode(file.Slice(dataStart, frames * f.Channels * (f.Bits / 8)), f, pcm);
        return new AudioClip(path, f.Channels, f.SampleRate, pcm);
    }

    /// <summary>
    /// The format, where the samples start and how many whole frames there are, from the start of a file of
    /// <paramref name="fileLength"/> bytes; null when that start ends before the chunks up to the samples do.
    /// </summary>
    private static (Format Format, int DataStart, int Frames)? Layout(ReadOnlySpan<byte> file, long fileLength)
    {
        if (fileLength < 12 || file.Length < 12 || !Is(file[..4], "RIFF") || !Is(file.Slice(8, 4), "WAVE"))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        uint riffSize = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        bool placeholders = riffSize is 0 or uint.MaxValue;
        Format? format = null;
        int dataStart = -1, dataLength = 0;
        long pos = 12;
        while (pos + 8 <= fileLength)
        {
            if (pos + 8 > file.Length) return null;
            var id = file.Slice((int)pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice((int)pos + 4, 4));
            long body = pos + 8;
            long remaining = fileLength - body;
            if (Is(id, "fmt "))
            {
                if (size < 16 || size > remaining) throw new InvalidDataException("the file is truncated inside its format chunk");
                if (body + size > file.Length) return null;
                format = ReadFormat(file.Slice((int)body, (int)size));
            }
            else if (Is(id, "data"))
            {
                dataStart = (int)body;
                // Some writers leave the size as a placeholder while recording: then the data runs to the end.
                if (size == uint.MaxValue || (size == 0 && placeholders)) dataLength = (int)Math.Min(remaining, int.MaxValue);
                else if (size > remaining) throw new InvalidDataException($"the file is truncated: its data chunk promises {size} bytes, {remaining} are there");
                else dataLength = (int)size;
                if (format is not null) break;
            }
            long next = body + size + (size & 1);
            if (next > fileLength) break;
            pos = next;
        }
        if (format is not { } f) throw new InvalidDataException("no format chunk");
        if (dataStart < 0) throw new InvalidDataException("no data chunk");
        if (f.Channels is < 1 or > 2) throw new InvalidDataException($"{f.Channels} channels (only mono and stereo sounds are played)");
        int frameSize = f.Bits / 8 * f.Channels;
        return (f, dataStart, dataLength / frameSize); // a partial last frame is dropped
    }

    /// <summary>The samples of a clip loaded by <see cref="Load"/>, read again from its file; a file that changed since is a content error.</summary>
    private static short[] ReadSamples(string path, string fullPath, long length, int dataStart, int frames, Format f)
    {
        try
        {
            using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (file.Length != length) throw new InvalidDataException("the file changed since the game loaded it");
            var data = new byte[frames * f.Channels * (f.Bits / 8)];
            file.Position = dataStart;
            file.ReadExactly(data);
            var pcm = new short[frames * f.Channels];
            Decode(data, f, pcm);
            return pcm;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new Content.ContentException(path, null, null, "cannot be read: " + e.Message);
        }
    }

    private static void Decode(ReadOnlySpan<byte> data, Format f, short[] pcm)
    {
        int bytesPerSample = f.Bits / 8;
        if (f.Bits == 16 && !f.IsFloat && BitConverter.IsLittleEndian)
            MemoryMarshal.Cast<byte, short>(data).CopyTo(pcm); // already the format we keep
        else
            for (int i = 0; i < pcm.Length; i++)
                pcm[i] = Sample(data.Slice(i * bytesPerSample, bytesPerSample), f);
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk)
    {
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        int rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]), int.MaxValue);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 26) throw new InvalidDataException("the extensible format chunk is too short");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]); // the first two bytes of the sub-format GUID
        }
        bool supported = tag switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
            throw new InvalidDataException($"unsupported sample format (format {tag}, {bits} bits; PCM 8/16/24/32-bit and float 32/64-bit are read)");
        return new Format(tag == FormatFloat, channels, rate, bits);
    }

    private static short Sample(ReadOnlySpan<byte> s, Format f)
    {
        if (f.IsFloat)
        {
            double v = f.Bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s);
            if (double.IsNaN(v)) return 0;
            return (short)Math.Round(Math.Clamp(v, -1.0, 1.0) * short.MaxValue, MidpointRounding.AwayFromZero);
        }
        return f.Bits switch
        {
            8 => (short)((s[0] - 128) << 8), // 8-bit WAV is unsigned
            16 => BinaryPrimitives.ReadInt16LittleEndian(s),
            24 => (short)(s[1] | (s[2] << 8)), // keep the top 16 of 24 bits
            _ => (short)(s[2] | (s[3] << 8)),
        };
    }

    private static bool Is(ReadOnlySpan<byte> id, string text) =>
        id[0] == text[0] && id[1] == text[1] && id[2] == text[2] && id[3] == text[3];

    private readonly record struct Format(bool IsFloat, int Channels, int SampleRate, int Bits);
}
