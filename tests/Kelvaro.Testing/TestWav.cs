using System.Buffers.Binary;

namespace Kelvaro.Testing;

/// <summary>Builds small WAV files for tests and benchmarks: samples in -1..1 encoded at the given format.</summary>
public static class TestWav
{
    public static byte[] Encode(double[] samples, int bits = 16, bool isFloat = false, int channels = 1, int rate = 8000, bool extensible = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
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
                long max = (1L << (bits - 1)) - 1;
                long v = Math.Clamp((long)Math.Round(s * (max + 1)), -max - 1, max);
                for (int b = 0; b < bytes; b++) span[b] = (byte)(v >> (8 * b));
            }
        }
        return Build(data, bits, isFloat ? 3 : 1, channels, rate, extensible);
    }

    /// <summary>Silence of the given length (16-bit mono, 8 kHz unless said), for playing-state tests.</summary>
    public static byte[] Silence(float seconds, int rate = 8000) => Build(new byte[(int)(seconds * rate) * 2], 16, 1, 1, rate, false);

    /// <summary>Writes <see cref="Silence"/> of the given length to a file below a content folder.</summary>
    public static void Write(string contentRoot, string relative, float seconds)
    {
        string full = Path.Combine(contentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Silence(seconds));
    }

    /// <summary>A sine at <paramref name="volume"/>, 16-bit mono, faded in and out over <paramref name="fadeSeconds"/>.</summary>
    public static byte[] Tone(double hz, float seconds, int rate = 44100, double volume = 0.5, double fadeSeconds = 0.005)
    {
        int n = (int)(seconds * rate);
        var samples = new double[n];
        for (int i = 0; i < n; i++)
        {
            double fade = Math.Min(1, Math.Min(i, n - 1 - i) / (rate * fadeSeconds));
            samples[i] = Math.Sin(2 * Math.PI * hz * i / rate) * volume * fade;
        }
        return Encode(samples, rate: rate);
    }

    /// <summary>
    /// The file around raw sample bytes; <paramref name="format"/> is the format tag (1 PCM, 3 float), written inside
    /// the extensible header when <paramref name="extensible"/>. <paramref name="dataSizeField"/> overrides the data
    /// chunk's size field (a stream writer's placeholder).
    /// </summary>
    public static byte[] Build(byte[] data, int bits, int format, int channels, int rate, bool extensible, uint? dataSizeField = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        int fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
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
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 1 ? 4u : 3u);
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
