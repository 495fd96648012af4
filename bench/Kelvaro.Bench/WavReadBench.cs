using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Kelvaro.Engine.Audio;

namespace Kelvaro.Bench;

/// <summary>Reading a 10-second stereo 44.1 kHz file (music length) in the formats sounds come in.</summary>
[MemoryDiagnoser]
public class WavReadBench
{
    private byte[] file = [];

    [Params(16, 24)]
    public int Bits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        const int rate = 44100, channels = 2, seconds = 10;
        int bytes = Bits / 8;
        var data = new byte[rate * channels * seconds * bytes];
        var w = new MemoryStream();
        var bw = new BinaryWriter(w);
        bw.Write("RIFF"u8);
        bw.Write(36 + data.Length);
        bw.Write("WAVEfmt "u8);
        bw.Write(16);
        bw.Write((ushort)1);
        bw.Write((ushort)channels);
        bw.Write(rate);
        bw.Write(rate * channels * bytes);
        bw.Write((ushort)(channels * bytes));
        bw.Write((ushort)Bits);
        bw.Write("data"u8);
        bw.Write(data.Length);
        bw.Write(data);
        bw.Flush();
        file = w.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
    }

    [Benchmark]
    public int Read() => WavReader.Read("music/theme.wav", file).Frames;
}
