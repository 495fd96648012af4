using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM frames, interleaved by channel. A clip loaded from a file knows its format and length from the
/// file's header and reads its samples only when an output first asks for them, so a silent output, or one that keeps
/// its own copy (<see cref="ReadPcm"/>), never holds them in the game's memory.
/// </summary>
public sealed class AudioClip : IAsset
{
    private readonly Func<short[]>? read;
    private short[]? pcm;

    public AudioClip(string path, int channels, int sampleRate, short[] pcm)
        : this(path, channels, sampleRate, (pcm ?? throw new ArgumentNullException(nameof(pcm))).Length / Math.Max(1, channels), null)
    {
        this.pcm = pcm;
    }

    /// <summary>A clip whose <paramref name="frames"/> frames <paramref name="read"/> reads when they are first asked for.</summary>
    internal AudioClip(string path, int channels, int sampleRate, int frames, Func<short[]>? read)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels (only mono and stereo sounds are played)");
        if (sampleRate is < 8000 or > 48000) throw new InvalidDataException($"sample rate {sampleRate} Hz (8000 to 48000 are played)");
        Path = path;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        this.read = read;
    }

    public string Path { get; }

    /// <summary>The clip's name: its file name without the extension ("fairy").</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>The samples, read once and kept.</summary>
    public short[] Pcm => pcm ??= ReadPcm();

    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>
    /// The samples for an output that keeps its own copy: the kept ones, else read afresh and not kept. A file that can no
    /// longer be read as it was loaded is a content error naming it.
    /// </summary>
    public short[] ReadPcm() => pcm ?? read?.Invoke() ?? [];

    public override string ToString() => Name;
}
