using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Audio;

/// <summary>A sound: 16-bit PCM frames, interleaved by channel.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string path, int channels, int sampleRate, short[] pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo sounds are played)");
        if (sampleRate is < 8000 or > 48000) throw new InvalidDataException($"sample rate {sampleRate} Hz (8000 to 48000 are played)");
        Path = path;
        Channels = channels;
        SampleRate = sampleRate;
        Pcm = pcm;
    }

    public string Path { get; }

    /// <summary>The clip's name: its file name without the extension ("fairy").</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public int Channels { get; }

    public int SampleRate { get; }

    public short[] Pcm { get; }

    public int Frames => Pcm.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => Name;
}
