/*
 * Renders one short sound from a recipe into a sample buffer. Render validates the duration and
 * the layer count, pulls each layer's instances from BaseInstances, hands them to the mixer as
 * they are produced, and then applies effects and finishing to the whole buffer. Seeds combine the
 * recipe's seed, the layer's position and the layer's own seed.
 */
using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;

namespace Kelvaro.SoundSynth.Render;

/// <summary>A finished mix and the gain normalisation applied to it.</summary>
internal sealed record Rendered(double[] Samples, double GainDb);

internal static class SoundRenderer
{
    public const double MinSeconds = 0.05;
    public const double MaxSeconds = 4.0;

    public static Rendered Render(SoundRecipe recipe)
    {
        if (recipe.Duration < MinSeconds || recipe.Duration > MaxSeconds)
        {
            throw new ArgumentException($"duration {recipe.Duration} s is outside {MinSeconds}..{MaxSeconds} s");
        }

        if (recipe.Layers.Count == 0)
        {
            throw new ArgumentException("a sound needs at least one layer");
        }

        int sr = recipe.SampleRate;
        var buffer = new double[(int)Math.Round(recipe.Duration * sr)];
        for (int li = 0; li < recipe.Layers.Count; li++)
        {
            var layer = recipe.Layers[li];
            ulong layerSeed = Rng.Mix(Rng.Mix(recipe.Seed, (ulong)li + 1), layer.Seed);
            foreach (var b in BaseInstances(layer, layerSeed))
            {
                Mixer.Play(layer, b, buffer, sr);
            }
        }

        Mixer.ApplyEffects(buffer, sr, recipe.Effects);
        double gain = Mixer.Finish(buffer, sr, recipe.FadeIn, recipe.FadeOut, recipe.PeakDb);
        return new Rendered(buffer, gain);
    }

    /// <summary>
    /// A layer without Notes gives one instance; with Notes it gives one per chord note, and its
    /// Freq, Note and Length are not used. As an iterator it runs during the caller's loop, so
    /// notation errors surface there.
    /// </summary>
    private static IEnumerable<Instance> BaseInstances(Layer layer, ulong seed)
    {
        if (layer.Notes is null)
        {
            // Freq wins over Note, and 440 Hz is used when neither is set.
            double freq = layer.Freq ?? (layer.Note is null ? 440.0 : Notation.MidiToHz(Notation.ParsePitch(layer.Note)));
            yield return new Instance(layer.Start, freq * layer.Ratio, layer.Length, layer.Gain, 1.0, seed);
            yield break;
        }

        double beat = 60.0 / layer.Tempo;
        ulong k = 0;
        // Parsed without a bar length or phrases, so bar lines go unchecked and a $ token throws.
        foreach (var e in Notation.Parse(layer.Notes).Events)
        {
            foreach (int midi in e.Midi)
            {
                yield return new Instance(layer.Start + e.Beat * beat, Notation.MidiToHz(midi) * layer.Ratio,
                    e.Length * beat, layer.Gain * e.Velocity, 1.0, Rng.Mix(seed, ++k));
            }
        }
    }
}
