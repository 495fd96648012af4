/*
 * Renders sound and music recipes to WAV files from the command line and reports measured levels
 * for each. Run parses the arguments, selects the jobs, renders them in parallel into one result
 * slot per job, then prints the table once all are done. Stats measures each rendered buffer and
 * its Problems method judges the numbers; a failed render and a bad measurement both count as
 * failures. The WAV is already written when its levels are judged, so a failing exit code does not
 * mean the output is absent.
 */
using System.Globalization;
using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;
using Kelvaro.SoundSynth.Render;

namespace Kelvaro.SoundSynth;

internal static class Cli
{
    private const string Usage = """
        usage: Kelvaro.SoundSynth --out DIR [--only NAME]... [--recipes DIR]
          --out DIR      content root; writes DIR/sounds/NAME.wav and DIR/music/NAME.wav
          --only NAME    render just this sound or piece (may be given more than once)
          --recipes DIR  recipe folder (default: the recipes copied next to the tool)
        """;

    /// <summary>
    /// Returns 0 when every job rendered and measured well, 1 when a job failed or a measurement
    /// was out of range, and 2 when the arguments are unusable, in which case nothing has been
    /// rendered.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? outDir = null;
        string recipes = Path.Combine(AppContext.BaseDirectory, "recipes");
        var only = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is consumed and not parsed as the next
            // option; gives null when the option is the last argument.
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--out":
                    outDir = Value();
                    break;
                case "--only":
                    if (Value() is { } name)
                    {
                        only.Add(name);
                    }

                    break;
                case "--recipes":
                    recipes = Value() ?? recipes;
                    break;
                default:
                    stderr.WriteLine($"unknown argument '{args[i]}'");
                    stderr.WriteLine(Usage);
                    return 2;
            }
        }

        if (outDir is null)
        {
            stderr.WriteLine(Usage);
            return 2;
        }

        var store = new RecipeStore(recipes);
        var jobs = store.SoundNames.Select(n => (Name: n, Song: false))
            .Concat(store.SongNames.Select(n => (Name: n, Song: true)))
            .Where(j => only.Count == 0 || only.Contains(j.Name))
            .ToList();
        // Checked before rendering, so one misspelt name stops the run with no file written. A
        // name shared by a sound and a song selects both.
        var missing = only.Except(jobs.Select(j => j.Name)).ToList();
        if (missing.Count > 0)
        {
            stderr.WriteLine($"no recipe named {string.Join(", ", missing)}");
            return 2;
        }

        // Each iteration writes only its own slot, so no lock is needed and the table keeps job
        // order whichever render finishes first. The store is shared, so its methods must tolerate
        // concurrent calls.
        var results = new Report[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (name, song) = jobs[i];
            // The exception types listed below become this job's error and let the others
            // continue; any other type leaves Parallel.For inside an AggregateException and ends
            // the run.
            try
            {
                var warnings = new List<string>();
                Rendered rendered;
                int rate;
                if (song)
                {
                    var s = store.Song(name);
                    rendered = SongRenderer.Render(s, store.Instrument, warnings.Add);
                    rate = s.SampleRate;
                }
                else
                {
                    var s = store.Sound(name);
                    rendered = SoundRenderer.Render(s);
                    rate = s.SampleRate;
                }

                string path = Path.Combine(outDir, song ? "music" : "sounds", name + ".wav");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, WavFile.Encode(rendered.Samples, rate));
                results[i] = new Report(name, path, Stats.Of(rendered.Samples, rate), rendered.GainDb, warnings, null);
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidDataException or IOException
                                          or InvalidOperationException)
            {
                results[i] = new Report(name, "", default, 0.0, [], e.Message);
            }
        });

        int failures = 0;
        // "gain" is what normalisation added: comparing it across renders shows raw mix levels.
        stdout.WriteLine($"{"file",-34} {"rate",6} {"seconds",8} {"peak dB",8} {"rms dB",7} {"dc",9} {"gain dB",8}");
        foreach (var r in results)
        {
            if (r.Error is not null)
            {
                failures++;
                // Flushing first keeps the error line after the rows already printed when both
                // streams reach one console.
                stdout.Flush();
                stderr.WriteLine($"{r.Name}: {r.Error}");
                continue;
            }

            var s = r.Stats;
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetRelativePath(outDir, r.Path),-34} {s.Rate,6} {s.Seconds,8:F3} {s.PeakDb,8:F2} {s.RmsDb,7:F1} {s.Dc,9:F6} {r.GainDb,8:F1}"));
            foreach (string w in r.Warnings)
            {
                stdout.WriteLine($"  warning: {w}");
            }

            foreach (string problem in s.Problems())
            {
                failures++;
                stdout.Flush();
                stderr.WriteLine($"{r.Name}: {problem}");
            }
        }

        return failures == 0 ? 0 : 1;
    }

    private sealed record Report(string Name, string Path, Stats Stats, double GainDb, List<string> Warnings, string? Error);
}

/// <summary>The numbers a listener would otherwise have to trust their ears for.</summary>
internal readonly record struct Stats(int Rate, double Seconds, double PeakDb, double RmsDb, double Dc)
{
    public static Stats Of(double[] samples, int rate)
    {
        // Measured on the quantised values, as they are in the file.
        double sum = 0.0, sumSq = 0.0, peak = 0.0;
        foreach (double x in samples)
        {
            double q = WavFile.Quantize(x) / (double)short.MaxValue;
            sum += q;
            sumSq += q * q;
            peak = Math.Max(peak, Math.Abs(q));
        }

        // An empty buffer would otherwise give 0/0; with n = 1 the rms is ToDb(0), or -240 dB,
        // which Problems reports as silent.
        int n = Math.Max(samples.Length, 1);
        return new Stats(rate, samples.Length / (double)rate, Master.ToDb(peak), Master.ToDb(Math.Sqrt(sumSq / n)), sum / n);
    }

    public IEnumerable<string> Problems()
    {
        // Master.Normalize accepts targets up to -0.5 dBFS, so a peak of -0.7 passes there yet is
        // reported here.
        if (PeakDb > -0.9)
        {
            yield return $"peak {PeakDb:F2} dBFS is too close to clipping";
        }

        if (RmsDb < -50.0)
        {
            yield return $"rms {RmsDb:F1} dBFS is practically silent";
        }

        if (Math.Abs(Dc) > 1e-3)
        {
            yield return $"dc offset {Dc:F5}";
        }
    }
}
