/*
 * Mixes a multi-track song down to one buffer of samples. Render parses the tracks first, checks
 * the resulting length, then plays each event through the layers of its track's instrument into
 * the shared buffer, and last runs the effects and the finishing step over the whole mix. Seeds
 * derive from the song's seed, the track's position and a running counter, so reordering tracks or
 * adding layers changes the seeds that follow.
 */
using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;

namespace Kelvaro.SoundSynth.Render;

internal static class SongRenderer
{
    public const double MinSeconds = 30.0;
    public const double MaxSeconds = 90.0;

    public static Rendered Render(Song song, Func<string, Instrument> instruments, Action<string>? warn = null)
    {
        int sr = song.SampleRate;
        double secondsPerBeat = 60.0 / song.Tempo;
        var parsed = song.Tracks
            .Select(t => (Track: t, Score: Notation.Parse(t.Notes, song.BeatsPerBar, song.Phrases)))
            .ToList();
        if (parsed.Count == 0)
        {
            throw new ArgumentException("a song needs at least one track");
        }

        double beats = parsed.Max(p => p.Score.Beats);
        foreach (var (track, score) in parsed)
        {
            if (Math.Abs(score.Beats - beats) > 1e-9 && warn is not null)
            {
                warn($"track '{track.Comment ?? track.Instrument}' is {score.Beats} beats, the longest is {beats}");
            }
        }

        // At tempo 120 a beat lasts 0.5 s, so 96 beats with a lead of 1 s and a tail of 2 s run 51
        // s. The range is checked before the buffer is allocated.
        double seconds = song.Lead + beats * secondsPerBeat + song.Tail;
        if (seconds < MinSeconds || seconds > MaxSeconds)
        {
            throw new ArgumentException($"song runs {seconds:F1} s, outside {MinSeconds}..{MaxSeconds} s");
        }

        var buffer = new double[(int)Math.Round(seconds * sr)];
        for (int ti = 0; ti < parsed.Count; ti++)
        {
            var (track, score) = parsed[ti];
            var instrument = instruments(track.Instrument);
            ulong trackSeed = Rng.Mix(song.Seed, (ulong)ti + 1);
            var feel = new Rng(Rng.Mix(trackSeed, 0xFEE1));
            ulong k = 0;
            foreach (var e in score.Events)
            {
                // Both random draws happen once per event, so the notes of a chord share start and
                // velocity. A draw added or moved here shifts the values for the rest of the
                // track. The clamp stops a negative offset from pushing the event before time 0.
                double start = Math.Max(0.0, song.Lead + e.Beat * secondsPerBeat + track.Humanize * feel.NextSigned());
                double velocity = e.Velocity * (1.0 - track.VelocityJitter * feel.Next());
                foreach (int midi in e.Midi)
                {
                    double noteHz = Notation.MidiToHz(midi + track.Transpose);
                    for (int li = 0; li < instrument.Layers.Count; li++)
                    {
                        var layer = instrument.Layers[li];
                        // A layer with its own Freq ignores the note's pitch, though Ratio still
                        // scales it.
                        var inst = new Instance(start + layer.Start, (layer.Freq ?? noteHz) * layer.Ratio,
                            e.Length * secondsPerBeat * track.Legato, track.Gain * layer.Gain * velocity, 1.0,
                            Rng.Mix(trackSeed, ++k));
                        Mixer.Play(layer, inst, buffer, sr);
                    }
                }
            }
        }

        Mixer.ApplyEffects(buffer, sr, song.Effects);
        double gain = Mixer.Finish(buffer, sr, song.FadeIn, song.FadeOut, song.PeakDb);
        return new Rendered(buffer, gain);
    }
}
