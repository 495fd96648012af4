/*
 * Checks the WAV encoder and decoder against the byte layout of a mono 16-bit PCM file. The header
 * test reads fields at fixed offsets, and the round trip compares decoded samples with Quantize,
 * the same rounding the encoder's output must reflect. The remaining tests cover clamping, NaN and
 * a file cut short.
 */
using System.Buffers.Binary;
using Kelvaro.SoundSynth.Dsp;
using Xunit;

namespace Kelvaro.Tools.Tests;

public class WavFileTests
{
    [Fact]
    public void Header_describes_mono_16_bit_pcm_with_consistent_sizes()
    {
        byte[] wav = WavFile.Encode(new double[] { 0.0, 0.5, -0.5 }, 22050);

        // A 44-byte header plus three samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size leaves out the first 8 bytes of the file: 50 - 8 = 42.
        Assert.Equal(36 + 6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes. The next field is the size of one sample
        // frame.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    [Fact]
    public void Samples_round_trip_little_endian()
    {
        double[] input = [0.0, 0.25, -0.25, 0.999, -0.999, 1e-5];
        var (rate, samples) = WavFile.Decode(WavFile.Encode(input, 44100));

        Assert.Equal(44100, rate);
        Assert.Equal(input.Select(WavFile.Quantize), samples);
        Assert.Equal(8192, samples[1]);
        Assert.Equal(-8192, samples[2]);
    }

    /// <summary>
    /// Values beyond full scale are clamped, not wrapped. The lower bound is -32767 and not -32768,
    /// so a wave and its inverse clip alike.
    /// </summary>
    [Theory]
    [InlineData(0.5, 16384)]
    [InlineData(-0.5, -16384)]
    [InlineData(1.0, 32767)]
    [InlineData(3.0, 32767)]
    [InlineData(-3.0, -32767)]
    [InlineData(0.00001, 0)]
    public void Quantize_rounds_and_clamps_symmetrically(double x, short expected) =>
        Assert.Equal(expected, WavFile.Quantize(x));

    [Fact]
    public void Quantize_rejects_nan() =>
        Assert.Throws<ArgumentException>(() => WavFile.Quantize(double.NaN));

    [Fact]
    public void Decode_rejects_a_truncated_file()
    {
        byte[] wav = WavFile.Encode(new double[100], 44100);
        // Dropping one sample leaves 198 data bytes where the header still promises 200.
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(wav.AsSpan(0, wav.Length - 2)));
    }
}
