/*
 * Checks that WAV bytes become 16-bit samples and that bad files fail with a message naming the
 * problem. Two ways in are compared: Read takes a whole file from memory, while Load opens a file
 * on disk and leaves its samples there until they are asked for. The last test goes through
 * Resources, where the reader's failure arrives as a ContentException carrying the content path.
 * Most inputs are built in memory, and the damaged ones are made by cutting a good file at a
 * chosen byte.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Facades;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class WavReaderTests
{
    /// <summary>
    /// Zero, two halves that every tested format can hold exactly, and both ends of the range,
    /// where the formats differ.
    /// </summary>
    private static readonly double[] Samples = [0.0, 0.5, -0.5, 1.0, -1.0];

    /// <summary>
    /// The ends depend on the format. In 8 bits 1.0 is stored as 255, which reads as (255 - 128) ×
    /// 256 = 32512. Float input fits a scale of 32767, so -1.0 gives -32767, and 0.5 gives 16383.5,
    /// rounded to 16384. The extensible rows expect the same values as the plain ones.
    /// </summary>
    [Theory]
    [InlineData(8, false, false, new short[] { 0, 16384, -16384, 32512, -32768 })]
    [InlineData(16, false, false, new short[] { 0, 16384, -16384, 32767, -32768 })]
    [InlineData(24, false, false, new short[] { 0, 16384, -16384, 32767, -32768 })]
    [InlineData(32, false, false, new short[] { 0, 16384, -16384, 32767, -32768 })]
    [InlineData(32, true, false, new short[] { 0, 16384, -16384, 32767, -32767 })]
    [InlineData(24, false, true, new short[] { 0, 16384, -16384, 32767, -32768 })]
    [InlineData(32, true, true, new short[] { 0, 16384, -16384, 32767, -32767 })]
    public void Reads_sample_formats_into_16_bit(int bits, bool isFloat, bool extensible, short[] expected)
    {
        var clip = WavReader.Read("sounds/t.wav", TestWav.Encode(Samples, bits, isFloat, extensible: extensible));

        Assert.Equal(expected, clip.Pcm);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
    }

    [Fact]
    public void Reads_stereo_frames_interleaved_and_drops_a_partial_last_frame()
    {
        // three 16-bit samples in a stereo file: one whole frame and half of another
        var clip = WavReader.Read("sounds/s.wav", TestWav.Encode([0.25, -0.25, 0.75], channels: 2, rate: 22050));

        Assert.Equal(2, clip.Channels);
        Assert.Equal(1, clip.Frames);
        // 0.25 × 32768 = 8192. The lone third sample has no partner for the right channel, so it
        // is left out of both the samples and the length.
        Assert.Equal(new short[] { 8192, -8192 }, clip.Pcm);
        Assert.Equal(1f / 22050, clip.Length, 6);
    }

    [Fact]
    public void A_placeholder_data_size_reads_to_the_end_of_the_file()
    {
        // The stated size is far larger than the file, yet this one value is not reported as
        // truncation. The 800 bytes present make 400 mono frames of two bytes.
        var bytes = TestWav.Build(new byte[800], 16, 1, 1, 8000, false, dataSizeField: uint.MaxValue);

        Assert.Equal(400, WavReader.Read("sounds/p.wav", bytes).Frames);
    }

    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        // 0.1 s is 800 samples, so 1600 data bytes after a 44-byte header. The format chunk's body
        // starts at byte 20 and the data chunk at 36: a cut at 24 falls inside the format, a cut
        // at 36 removes the data chunk entirely, and half of 1644 leaves 778 of the samples'
        // bytes.
        var good = TestWav.Silence(0.1f);
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "not a WAV file" },
            { "text", "hello, not a sound"u8.ToArray(), "not a WAV file" },
            { "cut in the format chunk", good[..24], "truncated inside its format chunk" },
            { "cut in the data", good[..(good.Length / 2)], "truncated: its data chunk promises 1600 bytes" },
            { "no data chunk", good[..36], "no data chunk" },
            { "ADPCM", TestWav.Build(new byte[16], 4, 2, 1, 8000, false), "unsupported sample format (format 2, 4 bits" },
            { "six channels", TestWav.Build(new byte[24], 16, 1, 6, 8000, false), "6 channels" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_invalid_data_saying_what_is_wrong(string what, byte[] bytes, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read("sounds/bad.wav", bytes));
        // Only a part of the message is compared, so wording around it may change without breaking
        // the test.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>A file with a comment chunk of <paramref name="commentBytes"/> bytes between its format and its samples.</summary>
    private static byte[] WithComment(byte[] wav, int commentBytes)
    {
        var list = new byte[8 + commentBytes];
        "LIST"u8.CopyTo(list);
        BitConverter.GetBytes(commentBytes).CopyTo(list, 4);
        // 36 bytes are the 12-byte RIFF header and a 24-byte plain format chunk, so this does not
        // suit extensible files. The RIFF size keeps its old value; the reader has to find the
        // samples by walking the chunks.
        return [.. wav[..36], .. list, .. wav[36..]];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10000)] // the samples start past the first read
    public void A_loaded_file_reads_its_samples_when_first_asked_as_a_whole_read_does(int commentBytes)
    {
        using var w = TestWorld.Create();
        string file = Path.Combine(w.Root, "song.wav");
        var bytes = WithComment(TestWav.Encode([0.25, -0.25, 0.75, -0.75, 0.5, 0.125], channels: 2, rate: 22050), commentBytes);
        File.WriteAllBytes(file, bytes);
        // The in-memory read serves as the reference for what the loaded clip must give.
        var whole = WavReader.Read("music/song.wav", bytes);

        var clip = WavReader.Load("music/song.wav", file);

        // Channels, rate and frame count are compared before any samples are asked for, so they
        // have to come from the loading step.
        Assert.Equal((whole.Channels, whole.SampleRate, whole.Frames), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(whole.Pcm, clip.ReadPcm());
        Assert.Equal(whole.Pcm, clip.Pcm);
        // With the file gone, the samples below can only come from memory.
        File.Delete(file);
        Assert.Same(clip.Pcm, clip.ReadPcm()); // kept once asked for
    }

    [Fact]
    public void A_file_that_changed_after_it_was_loaded_is_a_content_error_naming_it_when_played()
    {
        using var w = TestWorld.Create();
        string file = Path.Combine(w.Root, "song.wav");
        File.WriteAllBytes(file, TestWav.Silence(0.5f));
        var clip = WavReader.Load("music/song.wav", file);
        // The file shrinks from 4000 samples to 800 between loading and the first read, so the
        // figures kept by the clip no longer fit it.
        File.WriteAllBytes(file, TestWav.Silence(0.1f));

        var e = Assert.Throws<ContentException>(() => clip.ReadPcm());
        Assert.Equal("music/song.wav", e.File);
        Assert.Contains("changed", e.Message, StringComparison.Ordinal);
        // A file that has vanished gives the same kind of error, also through Pcm. The failed read
        // above left no samples behind to fall back on.
        File.Delete(file);
        Assert.Equal("music/song.wav", Assert.Throws<ContentException>(() => clip.Pcm).File);
    }

    [Fact]
    public void Resources_load_a_sound_by_engine_path_and_a_damaged_one_is_a_content_error_naming_the_file()
    {
        using var w = TestWorld.Create();
        Directory.CreateDirectory(Path.Combine(w.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(w.Root, "sounds", "fairy.wav"), TestWav.Silence(0.5f));
        var broken = TestWav.Silence(0.5f);
        // 100 bytes hold the full 44-byte header but only 56 of the 8000 data bytes.
        File.WriteAllBytes(Path.Combine(w.Root, "sounds", "broken.wav"), broken[..100]);

        var clip = Resources.Load<AudioClip>("Sounds/fairy");
        Assert.NotNull(clip);
        Assert.Equal("fairy", clip.Name);
        Assert.Equal(0.5f, clip.Length, 4);
        // A second load returns the very same clip object, so sounds are shared between users.
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/fairy"));
        // A missing sound is null, while one that exists but is damaged throws.
        Assert.Null(Resources.Load<AudioClip>("Sounds/missing"));
        var e = Assert.Throws<ContentException>(() => Resources.Load<AudioClip>("Sounds/broken"));
        Assert.Equal("sounds/broken.wav", e.File);
        Assert.Contains("truncated", e.Message, StringComparison.Ordinal);
    }
}
