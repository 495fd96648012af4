/*
 * Runs the game as a child process whose OpenAL Soft output goes to a wave file, then measures
 * that file with CapturedSound. Capture writes the driver's config and returns the environment
 * that points to it; configs and captures lie in a temporary directory made for each test instance
 * and deleted by Dispose. One test plays each named sound alone through soundcheck, the other
 * listens to a running game until its two pieces of music have alternated.
 */
using System.Diagnostics;
using Kelvaro.Desktop.Tests.Support;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Desktop.Tests.Audio;

/// <summary>The game's own sounds and music through the real output, captured by OpenAL's wave-file driver.</summary>
public sealed class GameSoundOutputTests : IClassFixture<WindowEnvironment>, IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-game-sound-" + Guid.NewGuid().ToString("N"));
    private readonly WindowEnvironment display;

    public GameSoundOutputTests(WindowEnvironment display)
    {
        this.display = display;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A file still held open leaves the directory behind instead of failing the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Names => new(GameSounds.Names);

    private Dictionary<string, string?> Capture(string name, out string wav)
    {
        wav = Path.Combine(dir, name + ".wav");
        string conf = Path.Combine(dir, name + ".conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        // OpenAL Soft reads the config file named by this variable, so the driver changes for the
        // child process alone.
        return new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf };
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_named_sound_plays_audibly_short_and_below_clipping(string name)
    {
        string file = Path.Combine(Boot.FindContentDirectory(null), "sounds", name + ".wav");
        var clip = WavReader.Load("sounds/" + name + ".wav", file);
        // Full scale is 32768, and 32440 is 99 % of it. The samples are widened to int first,
        // since Math.Abs of a 16-bit -32768 would overflow.
        Assert.True(clip.Pcm.Max(s => Math.Abs((int)s)) < 32440, $"{name}.wav itself peaks within 1 % of clipping");

        var r = KelvaroProcess.Run(["soundcheck", "--clip", file], Capture(name, out string wav));

        // Checked before the capture is read, so a failed process is reported as such and not as a
        // missing or broken wave file.
        Assert.True(r.ExitCode == 0, r.ToString());
        var heard = CapturedSound.Read(wav);
        double seconds = heard.AudibleSeconds(1e-4f); // -80 dBFS: the float capture is exactly 0 where nothing plays
        Assert.True(heard.Peak > 0.02, $"{name} peaked at only {heard.Peak}");
        Assert.True(heard.Peak < 0.99, $"{name} reached {heard.Peak}: clipping");
        Assert.InRange(seconds, 0.05, 4.0);
        Assert.True(seconds > clip.Length * 0.5, $"{name}: {seconds:0.###} s heard of {clip.Length:0.###} s");
    }

    [Fact]
    public void The_music_plays_its_pieces_one_after_the_other_in_the_window()
    {
        display.RequireDisplay();
        var content = new ProbeContent(new Dictionary<string, string>
        {
            ["scenes/Probe.json"] = """
                { "objects": [
                  { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5 } ] },
                  { "name": "audio", "components": [ { "type": "AudioService", "MusicClips": ["music/low.wav", "music/high.wav"] } ],
                    "children": [
                      { "name": "music", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] },
                      { "name": "sound", "components": [ { "type": "AudioSource", "PlayOnAwake": false } ] } ] } ] }
                """,
        });
        try
        {
            // The two tones lie on either side of the 660 Hz split used below. In a window of 0.05
            // s, 440 Hz crosses zero about 44 times, and 44 / 2 / 0.05 = 440 reads as L; 880 Hz
            // reads as H.
            content.Write("music/low.wav", TestWav.Tone(440, 0.4f));
            content.Write("music/high.wav", TestWav.Tone(880, 0.4f));
            var env = display.Env(Capture("music", out string wav));
            var args = new[] { "play", "--content", content.Root, "--scene", "Probe", "--size", "320x240", "--prefs", Path.Combine(dir, "prefs.json") };
            using var p = Process.Start(KelvaroProcess.StartInfo(args, env))!;
            // The empty handlers only drain the output: a child whose redirected pipe fills up
            // would block while writing.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            string runs = "";
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 30 && !p.HasExited)
            {
                Thread.Sleep(250);
                if (!File.Exists(wav)) continue;
                try
                {
                    // Each pass reads the growing file again from its start. Trim drops the
                    // silence at both ends, but a quiet window between two pieces stays as '.' and
                    // breaks the expected pattern.
                    runs = CapturedSound.Read(wav).PitchRuns(0.05, 660).Trim('.');
                }
                catch (InvalidDataException)
                {
                    continue; // the header is not written yet
                }
                // Five letters are enough for the pattern below; otherwise the loop ends after 30
                // s or when the game exits, with the last good reading kept.
                if (runs.Length >= 5) break;
            }
            if (!p.HasExited) WindowEnvironment.Terminate(p);
            Assert.True(p.WaitForExit(10000), "the game did not close on SIGTERM");

            // Low, high, low, high: each piece starts when the one before has ended, and the list starts over.
            Assert.StartsWith("LHLHL", runs, StringComparison.Ordinal);
        }
        finally
        {
            content.Dispose();
        }
    }
}
