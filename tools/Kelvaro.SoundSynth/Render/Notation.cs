/*
 * Turns lines of text notation into timed note events, counted in beats so that the caller applies
 * its own tempo. Parse runs its stages in a fixed order: Tokenize strips comments and splits
 * words, ExpandPhrases replaces $ references, ExpandRepeats unrolls bracketed groups, and one loop
 * then walks the flat token list with a running beat and duration. Phrases go first so that a
 * repeat can enclose one. Malformed input is reported as a FormatException, and nothing is kept
 * between calls.
 */
using System.Globalization;

namespace Kelvaro.SoundSynth.Render;

/// <summary>One sounding event: a note or chord, in beats from the start of the track.</summary>
internal sealed record NoteEvent(double Beat, double Length, int[] Midi, double Velocity);

/// <summary>A parsed track: its events and its full length in beats, trailing rests included.</summary>
internal sealed record Score(List<NoteEvent> Events, double Beats);

/// <summary>Parses the note-track notation described in the README into events.</summary>
internal static class Notation
{
    /// <summary>
    /// Phrase and repeat expansion each count their own depth from 0, so 16 levels below the top
    /// are accepted and the next one throws. The limit turns a phrase that includes itself into a
    /// FormatException instead of a stack overflow.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>
    /// Equal temperament around A4: 69 gives 440 Hz, 81 gives 880 Hz. The argument is a double, so
    /// fractional numbers give pitches between semitones.
    /// </summary>
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>"C4", "F#5", "Bb3" to a MIDI number (C4 = 60, A4 = 69).</summary>
    public static int ParsePitch(string name)
    {
        if (name.Length < 2)
        {
            throw new FormatException($"'{name}' is not a note name");
        }

        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name"),
        };
        int i = 1;
        // Only the first letter is case-insensitive; from here on a lowercase b is a flat, so bb3
        // is B flat 3. Accidentals add up and may cross the octave: B#3 gives 4 * 12 + 12 = 60,
        // the same as C4.
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 9)
        {
            throw new FormatException($"'{name}' has no octave number");
        }

        return (octave + 1) * 12 + pc;
    }

    public static Score Parse(IEnumerable<string> lines, int beatsPerBar = 0,
        IReadOnlyDictionary<string, List<string>>? phrases = null)
    {
        var tokens = Tokenize(lines);
        tokens = ExpandPhrases(tokens, phrases ?? new Dictionary<string, List<string>>(), 0);
        tokens = ExpandRepeats(tokens, 0);

        var events = new List<NoteEvent>();
        double beat = 0.0;
        // A duration stays in force for later tokens until another is given, while velocity falls
        // back to 1 on each token.
        double duration = 1.0;
        int bar = 1;
        foreach (string token in tokens)
        {
            if (token == "|")
            {
                // The position is checked against the start of the track, not the previous bar
                // line: with 4 beats per bar the second | must fall at beat 8. The tolerance
                // absorbs rounding from durations such as 1/3, and a beatsPerBar of 0 turns the
                // check off.
                if (beatsPerBar > 0 && Math.Abs(beat - bar * beatsPerBar) > 1e-9)
                {
                    throw new FormatException(
                        $"bar {bar} ends at beat {beat.ToString(CultureInfo.InvariantCulture)}, expected {bar * beatsPerBar}");
                }

                bar++;
                continue;
            }

            string body = token;
            double velocity = 1.0;
            int at = body.IndexOf('@', StringComparison.Ordinal);
            if (at >= 0)
            {
                velocity = ParseNumber(body[(at + 1)..], token);
                body = body[..at];
            }

            int colon = body.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                duration = ParseNumber(body[(colon + 1)..], token);
                if (duration <= 0)
                {
                    throw new FormatException($"'{token}': duration must be positive");
                }

                body = body[..colon];
            }

            if (body == "r")
            {
                beat += duration;
                continue;
            }

            if (body == "~")
            {
                if (events.Count == 0)
                {
                    throw new FormatException("'~' needs a note before it");
                }

                // A tie adds no event but lengthens the latest one, so C4:2 ~:1 sounds as a single
                // note of 3 beats.
                var last = events[^1];
                events[^1] = last with { Length = last.Length + duration };
                beat += duration;
                continue;
            }

            int[] midi = body.Split('+').Select(ParsePitch).ToArray();
            events.Add(new NoteEvent(beat, duration, midi, velocity));
            beat += duration;
        }

        return new Score(events, beat);
    }

    private static List<string> Tokenize(IEnumerable<string> lines)
    {
        var tokens = new List<string>();
        foreach (string raw in lines)
        {
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            // '#' right after a letter is a sharp; a comment starts with "# " or at the line start.
            while (hash >= 0 && hash > 0 && raw[hash - 1] != ' ')
            {
                hash = raw.IndexOf('#', hash + 1);
            }

            string line = hash >= 0 ? raw[..hash] : raw;
            foreach (string word in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                // Brackets may hug their notes: "[C4 D4]x2" reads as "[ C4 D4 ]x2".
                string w = word;
                while (w.Length > 1 && w[0] == '[')
                {
                    tokens.Add("[");
                    w = w[1..];
                }

                // Only the first ] in a word is split off. A word that already starts with ], such
                // as ]x2, is kept whole as a closer.
                int close = w.IndexOf(']', StringComparison.Ordinal);
                if (close > 0)
                {
                    tokens.Add(w[..close]);
                    w = w[close..];
                }

                tokens.Add(w);
            }
        }

        return tokens;
    }

    private static List<string> ExpandPhrases(List<string> tokens, IReadOnlyDictionary<string, List<string>> phrases, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException("phrases nest too deeply (is one including itself?)");
        }

        var result = new List<string>();
        foreach (string t in tokens)
        {
            if (t.StartsWith('$'))
            {
                if (!phrases.TryGetValue(t[1..], out var phrase))
                {
                    throw new FormatException($"unknown phrase '{t}'");
                }

                // The phrase text goes through Tokenize as well, so it may hold comments, brackets
                // and further references.
                result.AddRange(ExpandPhrases(Tokenize(phrase), phrases, depth + 1));
            }
            else
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>
    /// Each group is unrolled as if it had been typed out N times, bar lines included. Durations
    /// therefore carry from one pass into the next: [C4 D4:2]x2 gives lengths 1, 2, 2, 2 when the
    /// duration before it was 1.
    /// </summary>
    private static List<string> ExpandRepeats(List<string> tokens, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException("repeats nest too deeply");
        }

        var result = new List<string>();
        for (int i = 0; i < tokens.Count; i++)
        {
            if (tokens[i] != "[")
            {
                if (tokens[i].StartsWith(']'))
                {
                    throw new FormatException($"'{tokens[i]}' without a matching '['");
                }

                result.Add(tokens[i]);
                continue;
            }

            // Find the closer of this group; inner brackets are only counted here and get their
            // own check in the recursive call.
            int level = 1, j = i + 1;
            for (; j < tokens.Count; j++)
            {
                if (tokens[j] == "[")
                {
                    level++;
                }
                else if (tokens[j].StartsWith(']') && --level == 0)
                {
                    break;
                }
            }

            if (j == tokens.Count)
            {
                throw new FormatException("'[' without a matching ']xN'");
            }

            string close = tokens[j];
            if (close.Length < 3 || close[1] != 'x'
                || !int.TryParse(close.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int times) || times < 1)
            {
                throw new FormatException($"'{close}' should be ']xN' with N at least 1");
            }

            var inner = ExpandRepeats(tokens.GetRange(i + 1, j - i - 1), depth + 1);
            for (int k = 0; k < times; k++)
            {
                result.AddRange(inner);
            }

            i = j;
        }

        return result;
    }

    /// <summary>
    /// Accepts a plain number or a fraction. The split is at the first slash and the right side is
    /// parsed again, so 1/2/4 means 1/(2/4) = 2. The token is only quoted in error messages.
    /// </summary>
    private static double ParseNumber(string text, string token)
    {
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            double num = ParseNumber(text[..slash], token);
            double den = ParseNumber(text[(slash + 1)..], token);
            if (den == 0)
            {
                throw new FormatException($"'{token}' divides by zero");
            }

            return num / den;
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            throw new FormatException($"'{token}': '{text}' is not a number");
        }

        return value;
    }
}
