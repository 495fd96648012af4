/*
 * Expands a layer into the instances to be played, renders them into a buffer, and applies the
 * closing effects and mastering. Play feeds each instance from Expand to LayerRenderer, which adds
 * it to the mix. ApplyEffects and Finish then change a whole buffer in place, so they belong after
 * the last Play. Repeats and scatters draw on generators seeded from the instance, which makes a
 * render repeatable.
 */
using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;

namespace Kelvaro.SoundSynth.Render;

/// <summary>Turns layers into instances (repeats, scatters, notes) and finishes a mix.</summary>
internal static class Mixer
{
    /// <summary>Renders one base instance of a layer, multiplied out by its repeat and scatter rules.</summary>
    public static void Play(Layer layer, Instance baseInstance, double[] buffer, int sampleRate)
    {
        foreach (var inst in Expand(layer, baseInstance))
        {
            LayerRenderer.Render(layer, inst, buffer, sampleRate);
        }
    }

    /// <summary>Repeats first, then scatters around each repetition: a bite made of crunches, twice.</summary>
    public static IEnumerable<Instance> Expand(Layer layer, Instance b) =>
        Repeated(layer.Repeat, b).SelectMany(r => Scattered(layer.Scatter, r));

    /// <summary>
    /// Without a repeat rule the base passes through unchanged; a Count of 0 yields nothing, so the
    /// layer is silent. Powers of k leave the first repetition at the base length and, before
    /// jitter, the base gain: GainStep 0.5 gives 1, 0.5, 0.25.
    /// </summary>
    private static IEnumerable<Instance> Repeated(Repeat? rep, Instance b)
    {
        if (rep is null)
        {
            yield return b;
            yield break;
        }

        // Mixing in a constant separates this jitter from other uses of the same seed, such as the
        // scatter below.
        var rng = new Rng(Rng.Mix(b.Seed, 0x2E9EA7));
        for (int k = 0; k < rep.Count; k++)
        {
            // The offsets wrap around: [0, 4, 7] over five repetitions gives 0, 4, 7, 0, 4. A null
            // or empty list means no offset.
            double semis = (rep.Semitones is { Length: > 0 } st ? st[k % st.Length] : 0.0) + rep.PitchJitter * rng.NextSigned();
            yield return b with
            {
                Start = Math.Max(0.0, b.Start + k * rep.Interval + rep.TimeJitter * rng.NextSigned()),
                Freq = b.Freq * Math.Pow(2.0, semis / 12.0),
                Gate = b.Gate * Math.Pow(rep.LengthStep, k),
                Gain = b.Gain * Math.Pow(rep.GainStep, k) * (1.0 - rep.GainJitter * rng.Next()),
                Seed = Rng.Mix(b.Seed, (ulong)k + 1),
            };
        }
    }

    private static IEnumerable<Instance> Scattered(Scatter? sc, Instance b)
    {
        if (sc is null)
        {
            yield return b;
            yield break;
        }

        var rng = new Rng(Rng.Mix(b.Seed, 0x5CA77E4));
        var density = Curve.From(sc.Density);
        // Scaling the draw by the largest weight means the densest spot is accepted at once, while
        // a spot with half that weight is kept about half the time.
        double maxWeight = sc.Density?.Max(p => p[1]) ?? 1.0;
        for (int k = 0; k < sc.Count; k++)
        {
            // Rejection sampling against the density curve; bounded so a zero curve cannot hang.
            double t = rng.Range(sc.From, sc.To);
            // Without a density curve the first draw stands, which spreads events evenly. After
            // 1000 rejections the latest draw is used, so Count events are still produced.
            for (int tries = 0; density is not null && tries < 1000 && rng.Next() * maxWeight > density.At(t); tries++)
            {
                t = rng.Range(sc.From, sc.To);
            }

            yield return b with
            {
                Start = b.Start + t,
                Freq = b.Freq * Math.Pow(2.0, sc.PitchJitter * rng.NextSigned() / 12.0),
                Gate = b.Gate * (1.0 + sc.LengthJitter * rng.NextSigned()),
                Gain = b.Gain * (1.0 - sc.GainJitter * rng.Next()),
                FilterScale = b.FilterScale * Math.Pow(2.0, sc.FilterJitter * rng.NextSigned()),
                Seed = Rng.Mix(b.Seed, 0x100000 + (ulong)k),
            };
        }
    }

    /// <summary>
    /// Effects run in list order, each on the output of the one before, so reordering them can
    /// change the sound.
    /// </summary>
    public static void ApplyEffects(double[] buffer, int sampleRate, IEnumerable<Effect> effects)
    {
        foreach (var e in effects)
        {
            switch (e.Type)
            {
                case "reverb":
                    Reverb.Apply(buffer, sampleRate, e.Room, e.Damp, e.Mix, e.Predelay);
                    break;
                case "echo":
                    Echo.Apply(buffer, sampleRate, e.Delay, e.Feedback, e.Mix, e.Tone);
                    break;
                case "lowpass" or "highpass" or "peak":
                    // A new filter for this effect starts with no history from other buffers, and
                    // its cut-off has to be set with Tune before the loop.
                    var f = new AnyFilter(LayerRenderer.ParseFilter(e.Type), e.Q, e.GainDb, sampleRate);
                    f.Tune(e.Freq);
                    for (int i = 0; i < buffer.Length; i++)
                    {
                        buffer[i] = f.Process(buffer[i]);
                    }

                    break;
                default:
                    throw new ArgumentException($"unknown effect '{e.Type}'");
            }
        }
    }

    /// <returns>the normalisation gain in dB, which tells how loud the raw mix was</returns>
    public static double Finish(double[] buffer, int sampleRate, double fadeIn, double fadeOut, double peakDb)
    {
        // Normalizing comes last because the fades and the offset removal alter the samples, and
        // so could move the peak that it sets.
        Master.RemoveDc(buffer, sampleRate);
        Master.Fade(buffer, sampleRate, fadeIn, fadeOut);
        Master.ZeroMean(buffer);
        return Master.Normalize(buffer, peakDb);
    }
}
