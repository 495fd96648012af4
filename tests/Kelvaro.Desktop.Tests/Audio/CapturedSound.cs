using System.Buffers.Binary;

namespace Kelvaro.Desktop.Tests.Audio;

/// <summary>
/// What OpenAL Soft's wave writer captured, as samples: 32-bit float or 16-bit PCM, read to the end of the file because a
/// file still being written (or never finalised) keeps placeholder chunk sizes.
/// </summary>
public sealed class CapturedSound
{
    private CapturedSound(int channels, int rate, float[] samples)
    {
        Channels = channels;
        Rate = rate;
        Samples = samples;
    }

    public int Channels { get; }

    public int Rate { get; }

    /// <summary>Interleaved by channel.</summary>
    public float[] Samples { get; }

    public long Frames => Samples.Length / Math.Max(1, Channels);

    public static CapturedSound Read(string path)
    {
        byte[] b;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) // the writer may still hold it
        {
            b = new byte[f.Length];
            f.ReadExactly(b);
        }
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                return new CapturedSound(channels, rate, Decode(b.AsSpan(body), format, bits));
            }
            pos = body + (int)Math.Min(size, (uint)(b.Length - body)) + (int)(size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int bits)
    {
        if (format == 3 && bits == 32)
        {
            var s = new float[data.Length / 4];
            for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            return s;
        }
        if (format == 1 && bits == 16)
        {
            var s = new float[data.Length / 2];
            for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
            return s;
        }
        throw new InvalidDataException($"format {format} with {bits} bits is not read here");
    }

    public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

    /// <summary>Seconds from the first to the last frame louder than <paramref name="threshold"/> on any channel (0 when none is).</summary>
    public double AudibleSeconds(float threshold = 1e-3f)
    {
        long first = -1, last = -1;
        for (long f = 0; f < Frames; f++)
        {
            if (!Loud(f, threshold)) continue;
            if (first < 0) first = f;
            last = f;
        }
        return first < 0 ? 0 : (last - first + 1) / (double)Rate;
    }

    /// <summary>
    /// The first channel cut into windows of <paramref name="seconds"/>: '.' for a quiet window, otherwise the window's
    /// pitch from its zero crossings, 'L' below <paramref name="splitHz"/> and 'H' above; runs of one letter collapsed.
    /// </summary>
    public string PitchRuns(double seconds, double splitHz, float quiet = 0.01f)
    {
        int w = (int)(Rate * seconds);
        var runs = new System.Text.StringBuilder();
        for (long start = 0; start + w <= Frames; start += w)
        {
            float peak = 0;
            int crossings = 0;
            for (long f = start; f < start + w; f++)
            {
                float v = Samples[f * Channels];
                peak = Math.Max(peak, MathF.Abs(v));
                if (f > start && (Samples[(f - 1) * Channels] < 0) != (v < 0)) crossings++;
            }
            char c = peak < quiet ? '.' : crossings / 2.0 / seconds < splitHz ? 'L' : 'H';
            if (runs.Length == 0 || runs[^1] != c) runs.Append(c);
        }
        return runs.ToString();
    }

    private bool Loud(long frame, float threshold)
    {
        for (int c = 0; c < Channels; c++)
            if (MathF.Abs(Samples[frame * Channels + c]) > threshold) return true;
        return false;
    }
}
