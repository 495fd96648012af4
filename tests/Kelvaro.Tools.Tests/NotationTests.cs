/*
 * Pins down the text notation for music: pitch names, sticky lengths, rests, ties, chords,
 * repeats, phrases and bar checks. Most cases parse a short track and compare the events' beats,
 * lengths and MIDI numbers with values worked out by hand. Bad input has to end in a
 * FormatException.
 */
using Kelvaro.SoundSynth.Render;
using Xunit;

namespace Kelvaro.Tools.Tests;

public class NotationTests
{
    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone: F#5 is 72 + 6 = 78. Lower-case names are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("c0", 12)]
    public void Pitch_names_map_to_midi_numbers(string name, int midi) =>
        Assert.Equal(midi, Notation.ParsePitch(name));

    [Fact]
    public void A4_is_440_hz() => Assert.Equal(440.0, Notation.MidiToHz(69), 9);

    [Fact]
    public void Durations_are_sticky_and_rests_and_ties_move_time()
    {
        // D4 and the rest inherit 1/2, so E4 starts at 1.5. The tie adds 1/2 to its 3/2, and the
        // chord starts at 3.5 and ends at 5.5.
        var score = Notation.Parse(["C4:1/2 D4 r E4:3/2 ~:1/2 C4+E4+G4:2@0.5"]);
        var e = score.Events;

        Assert.Equal(4, e.Count);
        Assert.Equal([0.0, 0.5, 1.5, 3.5], e.Select(x => x.Beat));
        Assert.Equal([0.5, 0.5, 2.0, 2.0], e.Select(x => x.Length));
        Assert.Equal([60, 64, 67], e[3].Midi);
        Assert.Equal(0.5, e[3].Velocity);
        Assert.Equal(5.5, score.Beats);
    }

    [Fact]
    public void Repeats_nest_and_phrases_expand()
    {
        // The phrase gives four notes and E4 a fifth; twice that is ten, and F#4 on the next line
        // makes eleven, all with the length 1 set inside the phrase.
        var phrases = new Dictionary<string, List<string>> { ["p"] = ["[C4:1 D4]x2"] };
        var score = Notation.Parse(["[$p E4]x2 # trailing comment", "F#4"], phrases: phrases);

        Assert.Equal([60, 62, 60, 62, 64, 60, 62, 60, 62, 64, 66], score.Events.Select(x => x.Midi[0]));
        Assert.Equal(11.0, score.Beats);
    }

    [Fact]
    public void Bar_lines_catch_a_bar_of_the_wrong_length()
    {
        // Passes by not throwing: both bars hold three beats.
        Notation.Parse(["C4:3 | D4:2 E4:1 |"], beatsPerBar: 3);
        var ex = Assert.Throws<FormatException>(() => Notation.Parse(["C4:3 | D4:2 |"], beatsPerBar: 3));
        Assert.Contains("bar 2", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("[C4 D4]")]
    [InlineData("C4]x2")]
    [InlineData("$nope")]
    [InlineData("C4:0")]
    [InlineData("~ C4")]
    public void Malformed_tracks_are_rejected(string track) =>
        Assert.Throws<FormatException>(() => Notation.Parse([track]));
}
