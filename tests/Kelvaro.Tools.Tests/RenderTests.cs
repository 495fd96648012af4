/*
 * Tests the path from a JSON recipe through rendering to a WAV file, and holds the committed
 * sounds and music to it. The first tests use inline recipes to check determinism and strict
 * parsing. The others load the shipped recipes through Store, render them or read the committed
 * files, and check limits, fades and sample values. The last one drives the command line into a
 * temporary folder.
 */
using Kelvaro.SoundSynth;
using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;
using Kelvaro.SoundSynth.Render;
using Kelvaro.Testing;
using Xunit;

namespace Kelvaro.Tools.Tests;

public class RenderTests
{
    /// <summary>
    /// Puts noise, scattered and jittered grains, a raspy voice and reverb into one short recipe,
    /// so the determinism test covers them together.
    /// </summary>
    private const string NoisyRecipe = """
        {
          "duration": 0.3, "seed": 7,
          "layers": [
            { "wave": "noise", "length": 0.002, "env": { "type": "perc", "a": 0.0005, "decay": 0.02 },
              "filters": [ { "type": "bandpass", "freq": 2000, "q": 2 } ],
              "scatter": { "count": 20, "from": 0, "to": 0.25, "gainJitter": 0.5, "filterJitter": 0.5 } },
            { "wave": "glottal", "freq": 300, "length": 0.2,
              "voice": { "vowels": [ "0 a", "0.2 i" ], "rasp": 0.5, "breath": [ [0, 0.3], [0.2, 0] ] } }
          ],
          "effects": [ { "type": "reverb", "mix": 0.3 } ]
        }
        """;

    private static RecipeStore Store() => new(Path.Combine(Repository.Root, "tools", "Kelvaro.SoundSynth", "recipes"));

    [Fact]
    public void Same_recipe_gives_identical_bytes_and_the_seed_matters()
    {
        // Compares encoded files, so equality is judged after rounding to 16 bits.
        byte[] Render(string json) => WavFile.Encode(SoundRenderer.Render(RecipeStore.Parse<SoundRecipe>(json)).Samples, 44100);

        byte[] a = Render(NoisyRecipe);
        byte[] b = Render(NoisyRecipe);
        // The replacement needs the exact text "seed": 7 in the recipe; if that is reformatted,
        // nothing changes and the NotEqual below fails.
        byte[] c = Render(NoisyRecipe.Replace("\"seed\": 7", "\"seed\": 8", StringComparison.Ordinal));

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Two silent renders would also be equal, so some sample must exceed 1000 of 32767. The
        // cast to int is needed because Math.Abs throws on the smallest short.
        Assert.Contains(WavFile.Decode(a).Samples, s => Math.Abs((int)s) > 1000);
    }

    [Fact]
    public void Unknown_recipe_keys_are_rejected()
    {
        // The misspelt "lenght" is the point of the test: an ignored key would silently leave the
        // layer with a default length.
        const string typo = """{ "duration": 0.1, "layers": [ { "wave": "sine", "lenght": 0.05 } ] }""";
        Assert.Throws<System.Text.Json.JsonException>(() => RecipeStore.Parse<SoundRecipe>(typo));
    }

    [Fact]
    public void Every_sound_the_game_names_has_a_recipe()
    {
        string[] names =
        [
            "snow_roll", "magic_short", "jump", "eat_chip", "witch_greeting", "witch_cackle", "stone1", "fairy",
            "applause", "clockStart", "clockTick", "game_over", "bowl_show",
            "bunny_die", "witch_die", "poof", "ice_crack", "icicle_fall", "pop", "click", "locked",
        ];
        // Checks one direction only: a recipe that is not in the list is allowed.
        Assert.Empty(names.Except(Store().SoundNames));
    }

    [Fact]
    public void Shipped_sounds_stay_within_their_limits()
    {
        var store = Store();
        Assert.All(store.SoundNames, name =>
        {
            var recipe = store.Sound(name);
            double[] x = SoundRenderer.Render(recipe).Samples;
            var stats = Stats.Of(x, recipe.SampleRate);

            Assert.Equal(44100, recipe.SampleRate);
            Assert.InRange(stats.Seconds, SoundRenderer.MinSeconds, SoundRenderer.MaxSeconds);
            Assert.Empty(stats.Problems());
            // -1 dBFS is an amplitude of about 0.89.
            Assert.True(stats.PeakDb <= -1.0, $"{name} peaks at {stats.PeakDb:F2} dBFS");
            // Both ends fade to rest: no click when the game starts or cuts a sound.
            Assert.True(Math.Abs(x[0]) < 1e-3 && Math.Abs(x[^1]) < 1e-3, $"{name} does not start and end at rest");
        });
    }

    [Fact]
    public void Committed_content_matches_its_recipes()
    {
        // Regenerate with: dotnet run --project tools/Kelvaro.SoundSynth -- --out content
        var store = Store();
        string content = Path.Combine(Repository.Root, "content");
        // Sounds and songs share one list, and the Song flag later picks the renderer and the
        // expected sample rate.
        var jobs = store.SoundNames.Select(n => (Name: n, Path: Path.Combine(content, "sounds", n + ".wav"), Song: false))
            .Concat(store.SongNames.Select(n => (Name: n, Path: Path.Combine(content, "music", n + ".wav"), Song: true)));
        Assert.All(jobs, job =>
        {
            Assert.True(File.Exists(job.Path), $"{job.Path} is missing");
            // The render comes from the recipe as it is now, so changing a recipe or the
            // synthesiser without regenerating content/ fails here.
            double[] x = (job.Song ? SongRenderer.Render(store.Song(job.Name), store.Instrument) : SoundRenderer.Render(store.Sound(job.Name))).Samples;
            var (rate, samples) = WavFile.Decode(File.ReadAllBytes(job.Path));

            Assert.Equal(job.Song ? 22050 : 44100, rate);
            // Lengths must agree before the loop below, which indexes both arrays by the same i.
            Assert.Equal(x.Length, samples.Length);
            // A least-significant bit of slack for floating-point library differences between machines.
            int worst = 0;
            // Keeps the largest deviation, so the failure message shows whether the file is
            // slightly off or plainly out of date.
            for (int i = 0; i < x.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(WavFile.Quantize(x[i]) - samples[i]));
            }

            Assert.True(worst <= 1, $"{job.Name} differs from its recipe by {worst} LSB: regenerate the content");
        });
    }

    [Fact]
    public void Committed_music_is_playlist_ready()
    {
        var store = Store();
        // Assert.All passes on an empty collection, so a store without songs has to be caught
        // first.
        Assert.NotEmpty(store.SongNames);
        Assert.All(store.SongNames, name =>
        {
            string path = Path.Combine(Repository.Root, "content", "music", name + ".wav");
            var (rate, samples) = WavFile.Decode(File.ReadAllBytes(path));
            double seconds = samples.Length / (double)rate;

            Assert.InRange(seconds, SongRenderer.MinSeconds, SongRenderer.MaxSeconds);
            // At 22050 Hz, mono and 16 bits, a second takes 44,100 bytes, so the limit allows
            // about 72 seconds.
            Assert.True(new FileInfo(path).Length <= 3_200_000, $"{name} is too big for the repository");
            // Pieces play back to back, so each starts and ends in near silence.
            Assert.True(samples.Take(rate / 20).Max(s => Math.Abs((int)s)) < 100, $"{name} does not fade in");
            // The window is a twentieth of a second, 1102 samples at 22050 Hz, and 100 of 32767 is
            // about -50 dBFS.
            Assert.True(samples.TakeLast(rate / 20).Max(s => Math.Abs((int)s)) < 100, $"{name} does not fade out");
        });
    }

    [Fact]
    public void Cli_writes_one_named_sound_and_refuses_unknown_names()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvaro-synth-" + Guid.NewGuid().ToString("N"));
        try
        {
            string recipes = Path.Combine(Repository.Root, "tools", "Kelvaro.SoundSynth", "recipes");
            var output = new StringWriter();
            Assert.Equal(0, Cli.Run(["--out", dir, "--only", "click", "--recipes", recipes], output, TextWriter.Null));
            // Shows that --only keeps the other recipes from being written.
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "sounds")));
            Assert.Contains("sounds/click.wav", output.ToString(), StringComparison.Ordinal);

            // An unknown name must give exit code 2 and not a successful run that writes nothing.
            Assert.Equal(2, Cli.Run(["--out", dir, "--only", "no_such_sound", "--recipes", recipes], TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            // The folder exists only if the first run got as far as writing.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
