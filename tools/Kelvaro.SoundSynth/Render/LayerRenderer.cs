/*
 * Synthesizes one instance of a layer sample by sample and adds it to a shared mix buffer. Render
 * sets up the envelope, the oscillators or plucked strings from BuildVoices, and the optional
 * voice and filter stages, then runs one loop over time. In that loop the pitch is worked out
 * first, then the sources are summed and passed through voice, amplitude modulation and filters in
 * that order. All randomness comes from the instance seed, so the order in which random numbers
 * are drawn is part of the sound.
 */
using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;

namespace Kelvaro.SoundSynth.Render;

/// <summary>One playing of a layer: where it starts, at what pitch, for how long and how loud.</summary>
internal readonly record struct Instance(double Start, double Freq, double Gate, double Gain, double FilterScale, ulong Seed);

/// <summary>Renders a single layer instance and adds it into a mix buffer.</summary>
internal static class LayerRenderer
{
    /// <summary>
    /// Filters and the vocal tract are retuned once per this many samples rather than on each one.
    /// Sample 0 is a multiple too, so they are tuned before they first process anything.
    /// </summary>
    private const int RetuneEvery = 16;
    /// <summary>
    /// Extra seconds rendered after the envelope ends, when the sources are already silent, so that
    /// filter and tract tails can die away.
    /// </summary>
    private const double FilterRing = 0.03;

    public static Wave ParseWave(string name) =>
        Enum.TryParse<Wave>(name, ignoreCase: true, out var w) ? w : throw new ArgumentException($"unknown wave '{name}'");

    public static FilterType ParseFilter(string name) =>
        Enum.TryParse<FilterType>(name, ignoreCase: true, out var f) ? f : throw new ArgumentException($"unknown filter '{name}'");

    public static void Render(Layer layer, Instance inst, double[] output, int sampleRate)
    {
        var wave = ParseWave(layer.Wave);
        double[][] partials = layer.Partials ?? [[1.0, 1.0]];
        // The slowest-decaying partial sets the envelope's total length; a partial without a third
        // value counts as 1.
        double maxScale = partials.Max(p => p.Length > 2 ? p[2] : 1.0);
        var env = new EnvelopeShape(layer.Env, inst.Gate, maxScale);

        bool ringing = layer.Filters.Count > 0 || layer.Voice is not null;
        int startIndex = (int)Math.Round(inst.Start * sampleRate);
        int n = (int)Math.Ceiling((env.Total + (ringing ? FilterRing : 0.0)) * sampleRate);
        // An instance that runs past the buffer is cut at its end. One that starts beyond the end,
        // or before index 0, is skipped whole.
        n = Math.Min(n, output.Length - startIndex);
        if (n <= 0 || startIndex < 0)
        {
            return;
        }

        var rng = new Rng(inst.Seed);
        var pitch = Curve.From(layer.Pitch);
        // Passed by reference because BuildVoices draws from this generator, and the tremolo phase
        // and wander seed are drawn from it afterwards. Adding or moving a draw changes the later
        // ones.
        var voices = BuildVoices(layer, wave, partials, inst, sampleRate, ref rng);
        var modulator = layer.Fm is null ? null : new Oscillator(Wave.Sine, 0.0, 0);
        var fmIndex = Curve.From(layer.Fm?.IndexEnv);

        var voice = layer.Voice;
        var path = voice is null ? null : new VowelPath(voice.Vowels);
        var tract = voice is null ? null : new FormantCascade(sampleRate);
        var breath = Curve.From(voice?.Breath);
        // Noise has its own stream, so the number of noise samples used does not shift the draws
        // from rng.
        var noise = new Rng(Rng.Mix(inst.Seed, 0xB4EA7));
        var hiss = default(Biquad);
        var hissTop = default(Biquad);
        hiss.Set(FilterType.Bandpass, 3800.0 * (voice?.Shift ?? 1.0), 1.0, sampleRate);
        hissTop.Set(FilterType.Lowpass, 7000.0, 0.707, sampleRate);
        bool weakPeriod = false;

        var filters = new AnyFilter[layer.Filters.Count];
        var sweeps = new Curve?[layer.Filters.Count];
        for (int k = 0; k < filters.Length; k++)
        {
            var f = layer.Filters[k];
            filters[k] = new AnyFilter(ParseFilter(f.Type), f.Q, f.GainDb, sampleRate);
            sweeps[k] = Curve.From(f.Sweep);
        }

        double amPhase = rng.Next();
        var wander = new Wander(rng.NextULong(), layer.Jitter, sampleRate);
        // Detune is in cents: 25 becomes 0.25 semitones.
        double detune = layer.Detune / 100.0;

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double semis = detune + wander.Next();
            if (pitch is not null)
            {
                semis += pitch.At(t);
            }

            if (layer.Vibrato is { } vib)
            {
                // Vibrato depth grows from 0 to 1 over the attack once the delay has passed: delay
                // 0.2 and attack 0.1 give 0.5 at t = 0.25. The lower limit on the attack avoids
                // dividing by zero.
                double ramp = Math.Clamp((t - vib.Delay) / Math.Max(vib.Attack, 1e-3), 0.0, 1.0);
                semis += ramp * vib.Depth * Math.Sin(2.0 * Math.PI * vib.Rate * t);
            }

            double freq = inst.Freq * Math.Pow(2.0, semis / 12.0);
            double pm = 0.0;
            if (modulator is not null)
            {
                double index = layer.Fm!.Index * (fmIndex?.At(t) ?? 1.0);
                // Dividing by 2 pi turns the index from radians into cycles, the unit that dt
                // below also uses.
                pm = index / (2.0 * Math.PI) * modulator.Next(freq * layer.Fm.Ratio / sampleRate);
            }

            double s = 0.0;
            double flow = 0.0;
            bool cycle = false;
            foreach (var v in voices)
            {
                double dt = freq * v.Ratio / sampleRate;
                // A voice has either a string or an oscillator. The string's pitch was fixed when
                // it was built, so pitch curves, vibrato and FM reach only the oscillator.
                double raw = v.Pluck?.Next() ?? v.Osc!.Next(dt, pm);
                // Partials that would pass Nyquist fade out instead of folding back as stray tones.
                double band = Math.Clamp((0.45 - dt) / 0.05, 0.0, 1.0);
                // The band factor is 1 up to dt 0.40, 0.5 at 0.425 and 0 from 0.45, which at 44100
                // Hz means a fade from 17640 to 19845 Hz.
                s += band * v.Gain * env.At(t, v.DecayScale) * raw;
                if (v.Osc is not null)
                {
                    flow += v.Osc.Flow;
                    cycle |= v.Osc.CycleStarted;
                }
            }

            if (voice is not null)
            {
                // The flag flips at most once per sample, even when several oscillators start a
                // cycle together.
                if (cycle)
                {
                    weakPeriod = !weakPeriod;
                }

                if (weakPeriod)
                {
                    s *= 1.0 - voice.Creak;
                }

                // Rasp follows the envelope and the mean flow of the oscillators, whereas the
                // breath added below follows its own curve and can sound while the envelope is
                // silent.
                double air = voice.Rasp * env.At(t) * flow / voices.Length * noise.NextSigned();
                if (breath is not null)
                {
                    air += breath.At(t) * noise.NextSigned() * 0.5;
                }

                if (i % RetuneEvery == 0)
                {
                    tract!.Tune(path!.At(t), voice.Shift);
                }

                // Part of the air skips the tract's steep top end: the hiss of a breathy, hoarse voice.
                s = tract!.Process(s + (1.0 - voice.Hiss) * air) + voice.Hiss * hissTop.Process(hiss.Process(air));
            }

            if (layer.Am is { } am)
            {
                // The factor swings between 1 and 1 - Depth, so this only ever lowers the level
                // for depths from 0 to 1.
                s *= 1.0 - am.Depth * (0.5 + 0.5 * Math.Sin(2.0 * Math.PI * (am.Rate * t + amPhase)));
            }

            for (int k = 0; k < filters.Length; k++)
            {
                if (i % RetuneEvery == 0)
                {
                    var f = layer.Filters[k];
                    double fc = sweeps[k]?.AtLog(t) ?? f.Freq;
                    // A tracking filter multiplies by the instance's base pitch, not the momentary
                    // one: a Freq of 2 on a 440 Hz note gives 880 Hz, unmoved by vibrato.
                    if (f.Track)
                    {
                        fc *= inst.Freq;
                    }

                    filters[k].Tune(fc * inst.FilterScale);
                }

                s = filters[k].Process(s);
            }

            // Adding instead of assigning lets many instances overlap in one buffer.
            output[startIndex + i] += inst.Gain * s;
        }
    }

    /// <summary>
    /// Exactly one of Osc and Pluck is set, depending on the layer's wave.
    /// </summary>
    private sealed record VoiceOsc(Oscillator? Osc, Pluck? Pluck, double Ratio, double Gain, double DecayScale);

    private static VoiceOsc[] BuildVoices(Layer layer, Wave wave, double[][] partials, Instance inst, int sampleRate, ref Rng rng)
    {
        int unison = Math.Max(1, layer.Unison?.Voices ?? 1);
        double spread = layer.Unison?.Cents ?? 0.0;
        // Dividing by the square root keeps the power of unrelated voices about level: four voices
        // get 0.5 each.
        double unisonGain = 1.0 / Math.Sqrt(unison);
        var list = new List<VoiceOsc>();
        foreach (var p in partials)
        {
            if (p.Length is < 2 or > 3)
            {
                throw new ArgumentException("partials are [ratio, gain] or [ratio, gain, decayScale]");
            }

            for (int u = 0; u < unison; u++)
            {
                // Voices spread evenly from -Cents to +Cents: three voices at 8 cents give -8, 0
                // and 8. A single voice is handled apart because unison - 1 would be zero.
                double cents = unison == 1 ? 0.0 : spread * (2.0 * u / (unison - 1) - 1.0);
                double ratio = p[0] * Math.Pow(2.0, cents / 1200.0);
                double gain = p[1] * unisonGain;
                double scale = p.Length > 2 ? p[2] : 1.0;
                ulong seed = rng.NextULong();
                if (wave == Wave.Pluck)
                {
                    var o = layer.Pluck ?? new PluckOptions();
                    list.Add(new VoiceOsc(null, new Pluck(inst.Freq * ratio, sampleRate, seed, o.Brightness, o.Damping, o.T60 * scale),
                        ratio, gain, scale));
                }
                else
                {
                    // Unison voices start at scattered phases so they do not sum into one loud spike.
                    double phase = unison > 1 ? rng.Next() : 0.0;
                    var voice = layer.Voice;
                    list.Add(new VoiceOsc(new Oscillator(wave, phase, seed, layer.Width, voice?.OpenQuotient ?? 0.6), null,
                        ratio, gain, scale));
                }
            }
        }

        return [.. list];
    }

    /// <summary>Smooth random pitch drift: new targets about 25 times a second, eased between.</summary>
    private struct Wander
    {
        private readonly double _depth;
        private readonly int _step;
        private Rng _rng;
        private double _from, _to;
        private int _i;

        public Wander(ulong seed, double depth, int sampleRate)
        {
            _rng = new Rng(seed);
            _depth = depth;
            // Samples per drift segment: 22050 / 25 gives 882.
            _step = Math.Max(1, sampleRate / 25);
            _from = 0.0;
            // The drift sets out from zero, so a note begins on its written pitch.
            _to = depth > 0 ? depth * _rng.NextSigned() : 0.0;
            _i = 0;
        }

        public double Next()
        {
            if (_depth <= 0.0)
            {
                return 0.0;
            }

            if (_i == _step)
            {
                _i = 0;
                _from = _to;
                _to = _depth * _rng.NextSigned();
            }

            double u = (double)_i++ / _step;
            // The cosine runs from 0 to 1 with a flat slope at both ends, so successive segments
            // join without a kink. Halfway through, the result is midway between the two targets.
            return _from + (_to - _from) * (0.5 - 0.5 * Math.Cos(Math.PI * u));
        }
    }
}
