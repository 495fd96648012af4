using BenchmarkDotNet.Attributes;
using Kelvaro.Engine.Audio;
using Kelvaro.Testing;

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
        file = TestWav.Build(new byte[rate * channels * seconds * (Bits / 8)], Bits, 1, channels, rate, extensible: false);
    }

    [Benchmark]
    public int Read() => WavReader.Read("music/theme.wav", file).Frames;
}
