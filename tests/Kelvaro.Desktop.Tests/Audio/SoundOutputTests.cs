/*
 * Runs the soundcheck command in a process of its own, with an OpenAL Soft configuration that
 * sends the sound to a file, then reads that file back and judges its format, length and peak.
 * Each case names its files by its inputs, in a folder made for that case and deleted after it.
 */
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests.Audio;

/// <summary>The real sound output, measured through OpenAL's wave-file driver (set up before the process starts).</summary>
public sealed class SoundOutputTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-sound-" + Guid.NewGuid().ToString("N"));

    public SoundOutputTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 300)] // more voices than OpenAL takes at once: the oldest are cut instead of failing
    public void A_played_clip_reaches_the_device_unless_muted(bool mute, int voices)
    {
        string wav = Path.Combine(dir, $"tone-{mute}-{voices}.wav");
        string conf = Path.Combine(dir, $"alsoft-{mute}-{voices}.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var args = new List<string> { "soundcheck", "--seconds", "0.4", "--voices", voices.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (mute) args.Add("--mute");

        var r = KelvaroProcess.Run(args, new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf });

        Assert.True(r.ExitCode == 0, r.ToString());
        var heard = CapturedSound.Read(wav);
        var (channels, rate, peak, frames) = (heard.Channels, heard.Rate, heard.Peak, heard.Frames);
        Assert.InRange(channels, 1, 8);
        // A run of 0.4 s has to leave more than 0.3 s of sound: at 48000 Hz, over 14400 frames.
        Assert.True(frames > rate * 0.3, $"only {frames} frames at {rate} Hz were written");
        // A peak between 0.0001 and 0.1 passes neither way, so faint leakage cannot count as a
        // tone.
        if (mute) Assert.True(peak < 1e-4, $"muted output peaked at {peak}");
        else Assert.True(peak > 0.1, $"the tone peaked at only {peak}");
    }
}
