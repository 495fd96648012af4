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

    public static AudioClip Load(string path, string fullPath) => Read(path, File.ReadAllBytes(fullPath));

    public static AudioClip Read(string path, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !Is(file[..4], "RIFF") || !Is(file.Slice(8, 4), "WAVE"))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        uint riffSize = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        bool placeholders = riffSize is 0 or uint.MaxValue;
        Format? format = null;
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long remaining = file.Length - body;
            if (Is(id, "fmt "))
            {
                if (size < 16 || size > remaining) throw new InvalidDataException("the file is truncated inside its format chunk");
                format = ReadFormat(file.Slice(body, (int)size));
            }
            else if (Is(id, "data"))
            {
                dataStart = body;
                // Some writers leave the size as a placeholder while recording: then the data runs to the end.
                if (size == uint.MaxValue || (size == 0 && placeholders)) dataLength = (int)remaining;
                else if (size > remaining) throw new InvalidDataException($"the file is truncated: its data chunk promises {size} bytes, {remaining} are there");
                else dataLength = (int)size;
                if (format is not null) break;
            }
            long next = body + (long)size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }
        if (format is not { } f) throw new InvalidDataException("no format chunk");
        if (dataStart < 0) throw new InvalidDataException("no data chunk");
        if (f.Channels is < 1 or > 2) throw new InvalidDataException($"{f.Channels} channels (only mono and stereo sounds are played)");

        int bytesPerSample = f.Bits / 8;
        int frameSize = bytesPerSample * f.Channels;
        int frames = dataLength / frameSize; // a partial last frame is dropped
        var pcm = new short[frames * f.Channels];
        var data = file.Slice(dataStart, frames * frameSize);
        if (f.Bits == 16 && !f.IsFloat && BitConverter.IsLittleEndian)
            MemoryMarshal.Cast<byte, short>(data).CopyTo(pcm); // already the format we keep
        else
            for (int i = 0; i < pcm.Length; i++)
                pcm[i] = Sample(data.Slice(i * bytesPerSample, bytesPerSample), f);
        return new AudioClip(path, f.Channels, f.SampleRate, pcm);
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
