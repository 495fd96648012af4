/*
 * Builds WAV files in memory so that tests need no sound files of their own. Encode turns samples
 * into little-endian bytes and passes them to Build, which writes the RIFF header, the format
 * chunk and the data chunk in that order. Silence skips the encoding and gives Build zero bytes.
 * The channel count only goes into the header, so callers interleave stereo samples themselves.
 */
using System.Buffers.Binary;

namespace Kelvaro.Engine.Tests.Audio;

/// <summary>Builds small WAV files for tests: samples in -1..1 encoded at the given format.</summary>
internal static class WavFile
{
    public static byte[] Encode(double[] samples, int bits = 16, bool isFloat = false, int channels = 1, int rate = 8000, bool extensible = false)
    {
        // Integer samples need a whole number of bytes. Float samples are written as four bytes,
        // so isFloat goes with bits = 32; a smaller slot makes the write throw.
        int bytes = bits / 8;
        var data = new byte[samples.Length * bytes];
        for (int i = 0; i < samples.Length; i++)
        {
            var span = data.AsSpan(i * bytes, bytes);
            double s = samples[i];
            if (isFloat) BinaryPrimitives.WriteSingleLittleEndian(span, (float)s);
            else if (bits == 8) span[0] = (byte)Math.Clamp(Math.Round(s * 128 + 128), 0, 255);
            else
            {
                // For 16 bits max is 32767. Scaling by max + 1 makes 0.5 exactly 16384 and -1
                // exactly -32768, while 1 gives 32768 and is clamped to 32767. Using long keeps
                // the 32-bit case from overflowing.
                long max = (1L << (bits - 1)) - 1;
                long v = Math.Clamp((long)Math.Round(s * (max + 1)), -max - 1, max);
                // Lowest byte first; the cast keeps eight bits, so -16384 is stored as 00 C0.
                for (int b = 0; b < bytes; b++) span[b] = (byte)(v >> (8 * b));
            }
        }
        return Build(data, bits, isFloat ? 3 : 1, channels, rate, extensible);
    }

    /// <summary>A tone of the given length (16-bit mono at 8 kHz), for playing-state tests.</summary>
    public static byte[] Silence(float seconds, int rate = 8000) => Build(new byte[(int)(seconds * rate) * 2], 16, 1, 1, rate, false);

    /// <summary>
    /// Writes what it is given without checking it, so tests can describe unsupported formats.
    /// dataSizeField changes only the size stated in the data chunk, not the bytes written or the
    /// RIFF size.
    /// </summary>
    public static byte[] Build(byte[] data, int bits, int format, int channels, int rate, bool extensible, uint? dataSizeField = null)
    {
        int fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts everything after this field: for 1600 plain data bytes 4 + 24 + 1608 = 1636, in a
        // file of 1644.
        w.Write(4 + (8 + fmtSize) + (8 + data.Length));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // The extension's length: 2 bytes of valid bits, 4 of channel mask and 16 of
            // sub-format make 22. With this field and the basic 16 bytes that gives the chunk size
            // of 40.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 1 ? 4u : 3u);
            // In the extensible form the tag above is only a marker, and the real format code
            // opens the 16-byte sub-format.
            w.Write((ushort)format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(dataSizeField ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }
}
