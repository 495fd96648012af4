using System.Diagnostics;
using System.Globalization;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Desktop.Audio;

/// <summary>
/// <c>kelvaro soundcheck</c> (its options are read by <see cref="LaunchOptions"/>): plays a short tone (N times at once),
/// or a sound file to its end, through the same output the game uses and says whether a sound device was found. Exits 0
/// when the sound went to a device, 1 when there is none, 2 when the file is not a sound the game can play.
/// </summary>
public static class SoundCheck
{
    /// <summary>How long the tone plays when --seconds does not say.</summary>
    public const float ToneSeconds = 0.5f;

    public static int Run(LaunchOptions options, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(console);
        bool mute = options.Mute;
        float seconds = options.Seconds ?? ToneSeconds;
        int voices = options.Voices;
        string? clipFile = options.ClipFile;
        AudioClip? file = null;
        if (clipFile is not null)
        {
            try
            {
                file = WavReader.Read(Path.GetFileName(clipFile), File.ReadAllBytes(clipFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                console.WriteLine($"kelvaro: {clipFile}: {e.Message}");
                return ExitCodes.Content;
            }
            seconds = file.Length;
        }
        var log = Boot.CreateLogger(null, console);
        var backend = DesktopAudio.Create(log, mute);
        if (!DesktopAudio.HasDevice)
        {
            console.WriteLine("kelvaro: no sound device: the game runs silent");
            return ExitCodes.Failed;
        }
        var clip = file ?? Tone(seconds);
        int voice = 0;
        for (int v = 0; v < voices; v++) voice = backend.Play(clip, 1f / voices, loop: false);
        var clock = Stopwatch.StartNew();
        while (backend.IsPlaying(voice) && clock.Elapsed.TotalSeconds < seconds + 2)
        {
            Thread.Sleep(10);
            backend.Update(0.01f);
        }
        Thread.Sleep(100); // the mixer writes in blocks: let the last one out
        (backend as IDisposable)?.Dispose();
        console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kelvaro: played {(file is null ? "a tone of" : clipFile + ",")} {seconds:0.##} s{(voices > 1 ? $", {voices} times at once" : "")}{(mute ? " (muted)" : "")}"));
        return ExitCodes.Ok;
    }

    /// <summary>A 440 Hz tone at half volume with short fades, so it does not click.</summary>
    internal static AudioClip Tone(float seconds, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        var pcm = new short[n];
        int fade = Math.Min(n / 4, rate / 100);
        for (int i = 0; i < n; i++)
        {
            float env = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)Math.Max(1, fade));
            pcm[i] = (short)(MathF.Sin(2 * MathF.PI * 440f * i / rate) * 0.5f * env * short.MaxValue);
        }
        return new AudioClip("soundcheck", 1, rate, pcm);
    }
}
