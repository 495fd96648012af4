/*
 * Converts between floating-point samples and a complete WAV file held in memory. Encode writes a
 * fixed 44-byte header and then the samples, passing them through Quantize; Decode checks that
 * same header field by field before it reads a sample. The two share the constants below and the
 * literal header offsets, so a change to the layout has to be made on both sides. Neither touches
 * the disk or keeps state.
 */
using System.Buffers.Binary;

namespace Kelvaro.SoundSynth.Dsp;

/// <summary>Mono 16-bit PCM RIFF/WAVE encoding, kept free of synthesis so it can be checked on its own.</summary>
internal static class WavFile
{
    public const int HeaderSize = 44;
    public const short BitsPerSample = 16;
    public const short Channels = 1;

    /// <summary>Maps [-1, 1] to 16-bit, rounding half away from zero and clamping symmetrically so
    /// that no value ever reaches -32768.</summary>
    public static short Quantize(double x)
    {
        // Scaling by 32767 makes the range symmetric: 1.0 gives 32767, -1.0 gives -32767, and 0.5
        // gives 16383.5, which rounds to 16384.
        double scaled = Math.Round(x * short.MaxValue, MidpointRounding.AwayFromZero);
        // NaN passes through Math.Clamp unchanged and has no meaningful cast to short, so it is
        // stopped here. Infinities need no such test because the clamp turns them into full scale.
        if (double.IsNaN(scaled))
        {
            throw new ArgumentException("sample is NaN", nameof(x));
        }

        return (short)Math.Clamp(scaled, -short.MaxValue, short.MaxValue);
    }

    public static byte[] Encode(ReadOnlySpan<double> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // Two bytes per sample; checked makes an oversized span throw instead of wrapping to a
        // wrong length.
        int dataBytes = checked(samples.Length * 2);
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> h = bytes;

        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own eight leading bytes. Three samples make 6 data bytes, a
        // size field of 42 and a file of 50 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], BitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);

        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(h[(HeaderSize + 2 * i)..], Quantize(samples[i]));
        }

        return bytes;
    }

    /// <summary>Reads back what <see cref="Encode"/> writes (mono 16-bit PCM, canonical header);
    /// anything else is rejected rather than guessed at.</summary>
    public static (int SampleRate, short[] Samples) Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first, so the slices after it cannot run past the end of a short
        // input.
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)
            || !bytes[12..16].SequenceEqual("fmt "u8) || !bytes[36..40].SequenceEqual("data"u8))
        {
            throw new InvalidDataException("not a canonical RIFF/WAVE file");
        }

        int riffSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        int fmtSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        short format = BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]);
        short channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        int byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]);
        short align = BinaryPrimitives.ReadInt16LittleEndian(bytes[32..]);
        short bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]);
        int dataSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);

        if (fmtSize != 16 || format != 1 || channels != Channels || bits != BitsPerSample
            || align != 2 || byteRate != rate * 2)
        {
            throw new InvalidDataException("unsupported format chunk");
        }

        // Both size fields must agree with the real length, so truncated files and files with
        // extra trailing chunks are refused. The even-size test keeps the division by two below
        // exact.
        if (dataSize != bytes.Length - HeaderSize || riffSize != 36 + dataSize || dataSize % 2 != 0)
        {
            throw new InvalidDataException("chunk sizes do not match the file length");
        }

        var samples = new short[dataSize / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderSize + 2 * i)..]);
        }

        return (rate, samples);
    }
}
