using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;

namespace Kelvaro.SoundSynth.Render;

internal static class SongRenderer
{
    public const double MinSeconds = 30.0;
    public const double MaxSeconds = 90.0;

    public static double[] Render(Song song, Func<string, Instrument> instruments, Action<string>? warn = null)
    {
        int sr = song.SampleRate;
        double secondsPerBeat = 60.0 / song.Tempo;
        var parsed = song.Tracks
            .Select(t => (Track: t, Events: Notation.Parse(t.Notes, song.BeatsPerBar, song.Phrases)))
            .ToList();
        double beats = parsed.Max(p => Notation.Span(p.Events));
        foreach (var (track, events) in parsed)
        {
            double span = Notation.Span(events);
            if (Math.Abs(span - beats) > 1e-9 && warn is not null)
            {
                warn($"track '{track.Comment ?? track.Instrument}' is {span} beats, the longest is {beats}");
            }
        }

        double seconds = beats * secondsPerBeat + song.Tail;
        if (seconds < MinSeconds || seconds > MaxSeconds)
        {
            throw new ArgumentException($"song runs {seconds:F1} s, outside {MinSeconds}..{MaxSeconds} s");
        }

        var buffer = new double[(int)Math.Round(seconds * sr)];
        for (int ti = 0; ti < parsed.Count; ti++)
        {
            var (track, events) = parsed[ti];
            var instrument = instruments(track.Instrument);
            ulong trackSeed = Rng.Mix(song.Seed, (ulong)ti + 1);
            var feel = new Rng(Rng.Mix(trackSeed, 0xFEE1));
            ulong k = 0;
            foreach (var e in events)
            {
                double start = Math.Max(0.0, e.Beat * secondsPerBeat + track.Humanize * feel.NextSigned());
                double velocity = e.Velocity * (1.0 - track.VelocityJitter * feel.Next());
                foreach (int midi in e.Midi)
                {
                    double noteHz = Notation.MidiToHz(midi + track.Transpose);
                    for (int li = 0; li < instrument.Layers.Count; li++)
                    {
                        var layer = instrument.Layers[li];
                        var inst = new Instance(start + layer.Start, (layer.Freq ?? noteHz) * layer.Ratio,
                            e.Length * secondsPerBeat * track.Legato, track.Gain * layer.Gain * velocity, 1.0,
                            Rng.Mix(trackSeed, ++k));
                        Mixer.Play(layer, inst, buffer, sr);
                    }
                }
            }
        }

        Mixer.ApplyEffects(buffer, sr, song.Effects);
        Mixer.Finish(buffer, sr, song.FadeIn, song.FadeOut, song.PeakDb);
        return buffer;
    }
}
