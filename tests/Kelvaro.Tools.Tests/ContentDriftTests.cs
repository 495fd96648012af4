/*
 * Runs each content generator into a fresh temporary folder and fails when its output differs from
 * what is committed under content/. The theory takes a generator's name, runs its delegate (a
 * python3 child process or the in-process synthesiser) and hands both folders to ContentDrift,
 * which returns an empty string when they agree. A second test walks content/ the other way, so
 * that a file with neither a generator nor a hand-written entry is caught. A third checks the
 * report text itself on small made-up folders. Paths hang on the repository root, found by walking
 * up from the test binaries.
 */
using System.ComponentModel;
using System.Diagnostics;
using Kelvaro.SoundSynth;
using Xunit;

namespace Kelvaro.Tools.Tests;

/// <summary>
/// The committed content is exactly what its generators write: each generator runs into a fresh folder
/// (as tools/regen runs it into content/) and the files it owns are compared byte for byte.
/// </summary>
public sealed class ContentDriftTests
{
    /// <summary>A generator owns the files under its folders that have its extension.</summary>
    private sealed record Generator(string Name, string[] Folders, string Extension, Action<string> Run)
    {
        /// <summary>
        /// The slash added to the folder stops "scenes" from claiming "scenes-old/a.json". Both
        /// checks are case-sensitive and expect the '/'-separated paths that ContentDrift.Files
        /// returns. The extension matters too: sprites/README.md lies in artgen's folder but is not
        /// its file.
        /// </summary>
        public bool Owns(string relative) =>
            relative.EndsWith(Extension, StringComparison.Ordinal)
            && Folders.Any(f => relative.StartsWith(f + "/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Static fields initialise in textual order, so Root has to stay above Content, which is built
    /// from it.
    /// </summary>
    private static readonly string Root = RepoRoot();
    private static readonly string Content = Path.Combine(Root, "content");

    // Written by hand: the project settings (which scenegen reads) and the notes on drawing sprites; the bundled font is
    // a third party's release, kept as it came with its licence.
    private static readonly string[] HandWritten =
    [
        "project.json", "sprites/README.md",
        "fonts/Comfortaa-Regular.ttf", "fonts/Comfortaa-Bold.ttf", "fonts/OFL.txt", "fonts/FONTLOG.txt", "fonts/README.md",
    ];

    /// <summary>
    /// Each delegate receives the output folder and must throw on failure. A new generator is
    /// picked up by the theory and by the orphan check from its entry here alone.
    /// </summary>
    private static readonly Generator[] Generators =
    [
        new("scenegen", ["scenes", "prefabs", "animations"], ".json", dir => Python("tools/scenegen/build.py", dir)),
        new("artgen", ["sprites"], ".svg", dir => Python("tools/artgen/gen.py", dir)),
        new("soundsynth", ["sounds", "music"], ".wav", SoundSynth),
    ];

    /// <summary>
    /// Only names go to the theory, which looks the record up again with Single, so two generators
    /// with the same name would make it throw.
    /// </summary>
    public static TheoryData<string> GeneratorNames() => new(Generators.Select(g => g.Name));

    [Theory]
    [MemberData(nameof(GeneratorNames))]
    public void Committed_content_is_byte_for_byte_what_the_generator_writes(string name)
    {
        var generator = Generators.Single(g => g.Name == name);
        // The folder is named here but not created; that is left to the generator.
        string dir = Path.Combine(Path.GetTempPath(), $"kelvaro-drift-{name}-{Guid.NewGuid():N}");
        try
        {
            generator.Run(dir);
            // Files returns an empty list for a missing folder, so a generator that exits cleanly
            // without writing fails here and not with a long list of stale files.
            Assert.NotEmpty(ContentDrift.Files(dir));
            string drift = ContentDrift.Compare(dir, Content, generator.Owns);
            Assert.True(drift.Length == 0,
                $"content/ is not what {name} writes: edit the generator, not the files, then run tools/regen and commit.\n{drift}");
        }
        finally
        {
            // A generator can fail before it creates the folder, and deleting a missing folder
            // would throw and hide the first failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void Every_content_file_has_a_generator_or_is_known_to_be_hand_written()
    {
        // Hand-written files are matched by their whole relative path, so a new file beside the
        // fonts is an orphan until it is listed.
        var orphans = ContentDrift.Files(Content).Where(f => !HandWritten.Contains(f) && !Generators.Any(g => g.Owns(f))).ToList();
        Assert.True(orphans.Count == 0,
            "no generator writes these files under content/ (move them into a generator, or list them as hand-written):\n  "
            + string.Join("\n  ", orphans));
    }

    [Fact]
    public void The_drift_report_names_changed_missing_stale_and_stray_files()
    {
        string root = Path.Combine(Path.GetTempPath(), $"kelvaro-drift-report-{Guid.NewGuid():N}");
        string generated = Path.Combine(root, "generated");
        string committed = Path.Combine(root, "committed");
        void Write(string dir, string file, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, file))!);
            File.WriteAllText(Path.Combine(dir, file), text);
        }

        try
        {
            Write(generated, "scenes/Same.json", "{\n  \"a\": 1\n}\n");
            Write(committed, "scenes/Same.json", "{\n  \"a\": 1\n}\n");
            Write(generated, "scenes/Changed.json", "{\n  \"a\": 1\n}\n");
            Write(committed, "scenes/Changed.json", "{\n  \"a\": 2\n}\n");
            Write(generated, "scenes/New.json", "{}\n");
            Write(committed, "scenes/Old.json", "{}\n");
            // Committed but not owned, so it must stay out of the "no longer generated" list.
            Write(committed, "project.json", "{}\n");
            Write(generated, "stray.json", "{}\n");
            // The zero byte makes ContentDrift treat both files as binary. Bytes 0 to 5 agree and
            // byte 6 is 2 against 3, hence "byte 6" with lengths 7 and 8 in the expected report.
            File.WriteAllBytes(Path.Combine(generated, "scenes", "Sound.wav"), [82, 73, 70, 70, 0, 1, 2]);
            File.WriteAllBytes(Path.Combine(committed, "scenes", "Sound.wav"), [82, 73, 70, 70, 0, 1, 3, 4]);

            string report = ContentDrift.Compare(generated, committed, f => f.StartsWith("scenes/", StringComparison.Ordinal));

            // The report is built with '\n', while a raw string takes the line endings of the
            // source file, so they are normalised first. The blank last line stands for the
            // report's final newline.
            Assert.Equal(
                """
                2 differ from what the generator writes:
                  scenes/Changed.json (line 2: generated `"a": 1`, committed `"a": 2`)
                  scenes/Sound.wav (first difference at byte 6; 7 bytes generated, 8 committed)
                1 generated but not committed:
                  scenes/New.json
                1 committed but no longer generated (delete them, or generate them again):
                  scenes/Old.json
                1 written outside the generator's folders (give them an owner in ContentDriftTests):
                  stray.json

                """.ReplaceLineEndings("\n"),
                report);
            Assert.Empty(ContentDrift.Compare(committed, committed, _ => true));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Python(string script, string outDir)
    {
        // Redirected output and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo("python3")
        {
            WorkingDirectory = Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(Root, script));
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(outDir);
        // no __pycache__ left in tools/ by a test run
        start.Environment["PYTHONDONTWRITEBYTECODE"] = "1";

        Process process;
        try
        {
            // A missing executable surfaces as a Win32Exception, which is turned into a message
            // that says what to install.
            process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException($"python3 is needed to run {script} (on Debian: apt-get install python3): {e.Message}", e);
        }

        using (process)
        {
            // Both pipes are read while the script runs; if one filled up unread, the script would
            // block and the wait would time out.
            var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                // The whole tree is killed so that processes the script started do not outlive the
                // test.
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{script} did not finish within 3 minutes");
            }

            Assert.True(process.ExitCode == 0, $"{script} --out {outDir} failed with exit code {process.ExitCode}:\n{stdout.Result}{stderr.Result}");
        }
    }

    private static void SoundSynth(string outDir)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string recipes = Path.Combine(Root, "tools", "Kelvaro.SoundSynth", "recipes");
        // The recipes folder is passed as an absolute path, so the result does not hang on the
        // test's working directory.
        int code = Cli.Run(["--out", outDir, "--recipes", recipes], stdout, stderr);
        Assert.True(code == 0, $"the sound synthesiser failed with exit code {code}:\n{stdout}{stderr}");
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds Kelvaro.slnx. Parent is null above
        // the drive root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kelvaro.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
