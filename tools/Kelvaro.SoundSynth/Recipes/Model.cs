namespace Kelvaro.SoundSynth.Recipes;

// Plain data read from recipes/*.json. Property names are the JSON keys (camelCase); unknown keys are
// rejected on load so a typo in a recipe fails loudly instead of being silently ignored.

internal sealed class SoundRecipe
{
    public string? Name { get; set; }
    public int SampleRate { get; set; } = 44100;
    public double Duration { get; set; }
    public ulong Seed { get; set; } = 1;
    public double PeakDb { get; set; } = -1.5;
    public double FadeIn { get; set; } = 0.003;
    public double FadeOut { get; set; } = 0.02;
    public List<Layer> Layers { get; set; } = [];
    public List<Effect> Effects { get; set; } = [];
}

internal sealed class Layer
{
    public string? Comment { get; set; }
    public string Wave { get; set; } = "sine";
    public double Start { get; set; }
    /// <summary>Gate time: the envelope's release starts here.</summary>
    public double Length { get; set; } = 0.5;
    public double Gain { get; set; } = 1.0;
    public double? Freq { get; set; }
    public string? Note { get; set; }
    /// <summary>Multiplies the note frequency when the layer is played by a note track.</summary>
    public double Ratio { get; set; } = 1.0;
    public double Detune { get; set; }
    /// <summary>[time, semitones] offsets from the base pitch.</summary>
    public double[][]? Pitch { get; set; }
    public Vibrato? Vibrato { get; set; }
    /// <summary>Random slow pitch wander in semitones, the unsteadiness of a voice.</summary>
    public double Jitter { get; set; }
    public double Width { get; set; } = 0.5;
    public Unison? Unison { get; set; }
    public Fm? Fm { get; set; }
    public Am? Am { get; set; }
    /// <summary>[ratio, gain] or [ratio, gain, decayScale] for additive tones.</summary>
    public double[][]? Partials { get; set; }
    public Envelope Env { get; set; } = new();
    public List<Filter> Filters { get; set; } = [];
    public Voice? Voice { get; set; }
    public PluckOptions? Pluck { get; set; }
    public Repeat? Repeat { get; set; }
    public Scatter? Scatter { get; set; }
    /// <summary>Note tokens (see README) that play this layer as an instrument.</summary>
    public List<string>? Notes { get; set; }
    public double Tempo { get; set; } = 120.0;
    public ulong Seed { get; set; }
}

internal sealed class Envelope
{
    /// <summary>"adsr", "perc" or "points".</summary>
    public string Type { get; set; } = "adsr";
    public double A { get; set; } = 0.005;
    public double D { get; set; } = 0.1;
    public double S { get; set; } = 0.7;
    public double? R { get; set; }
    /// <summary>perc: seconds from the peak to -60 dB.</summary>
    public double Decay { get; set; } = 0.5;
    public double[][]? Points { get; set; }
}

internal sealed class Vibrato
{
    public double Rate { get; set; } = 5.0;
    public double Depth { get; set; } = 0.3;
    public double Delay { get; set; }
    public double Attack { get; set; } = 0.1;
}

internal sealed class Unison
{
    public int Voices { get; set; } = 3;
    public double Cents { get; set; } = 8.0;
}

internal sealed class Fm
{
    public double Ratio { get; set; } = 1.0;
    public double Index { get; set; } = 1.0;
    /// <summary>[time, multiplier] on the index; bells brighten at the strike and mellow as they ring.</summary>
    public double[][]? IndexEnv { get; set; }
}

internal sealed class Am
{
    public double Rate { get; set; } = 6.0;
    public double Depth { get; set; } = 0.5;
}

internal sealed class Filter
{
    public string Type { get; set; } = "lowpass";
    public double Freq { get; set; } = 1000.0;
    public double Q { get; set; } = 0.707;
    public double GainDb { get; set; }
    /// <summary>[time, Hz] cut-off sweep (log interpolated); overrides Freq.</summary>
    public double[][]? Sweep { get; set; }
    /// <summary>When set, Freq is a multiple of the played pitch.</summary>
    public bool Track { get; set; }
}

internal sealed class Voice
{
    /// <summary>"TIME VOWEL" targets, e.g. "0.12 e".</summary>
    public List<string> Vowels { get; set; } = [];
    /// <summary>Scales all formants; above 1 is a smaller, higher voice.</summary>
    public double Shift { get; set; } = 1.0;
    /// <summary>[time, level] of aspiration noise, independent of voicing: this is how an "h" is made.</summary>
    public double[][]? Breath { get; set; }
    /// <summary>Noise riding on each glottal pulse: a hoarse, raspy voice.</summary>
    public double Rasp { get; set; }
    /// <summary>Every other glottal period is weakened by this much: a creaky, crackly edge.</summary>
    public double Creak { get; set; }
    public double OpenQuotient { get; set; } = 0.6;
    /// <summary>0..1, share of breath and rasp noise that bypasses the formants as high hiss.</summary>
    public double Hiss { get; set; }
}

internal sealed class PluckOptions
{
    public double Brightness { get; set; } = 0.6;
    public double Damping { get; set; } = 0.5;
    public double T60 { get; set; } = 1.5;
}

internal sealed class Repeat
{
    public int Count { get; set; } = 2;
    public double Interval { get; set; } = 0.1;
    /// <summary>Offsets per repetition, cycled.</summary>
    public double[]? Semitones { get; set; }
    public double GainStep { get; set; } = 1.0;
    public double LengthStep { get; set; } = 1.0;
    public double TimeJitter { get; set; }
    public double PitchJitter { get; set; }
    public double GainJitter { get; set; }
}

internal sealed class Scatter
{
    public int Count { get; set; } = 10;
    public double From { get; set; }
    public double To { get; set; } = 1.0;
    /// <summary>[time, weight]: where in From..To the events bunch up.</summary>
    public double[][]? Density { get; set; }
    public double PitchJitter { get; set; }
    public double GainJitter { get; set; }
    /// <summary>Octaves up or down that the layer's filters move per event.</summary>
    public double FilterJitter { get; set; }
    public double LengthJitter { get; set; }
}

internal sealed class Effect
{
    /// <summary>"reverb", "echo", "lowpass", "highpass" or "peak".</summary>
    public string Type { get; set; } = "reverb";
    public double Mix { get; set; } = 0.25;
    public double Room { get; set; } = 0.5;
    public double Damp { get; set; } = 0.5;
    public double Predelay { get; set; } = 0.01;
    public double Delay { get; set; } = 0.25;
    public double Feedback { get; set; } = 0.3;
    public double Tone { get; set; } = 3000.0;
    public double Freq { get; set; } = 1000.0;
    public double Q { get; set; } = 0.707;
    public double GainDb { get; set; }
}

internal sealed class Instrument
{
    public string? Comment { get; set; }
    public List<Layer> Layers { get; set; } = [];
}

internal sealed class Song
{
    public string? Name { get; set; }
    public string? Comment { get; set; }
    public int SampleRate { get; set; } = 22050;
    public double Tempo { get; set; } = 100.0;
    public int BeatsPerBar { get; set; } = 4;
    public ulong Seed { get; set; } = 1;
    public double PeakDb { get; set; } = -3.0;
    public double FadeIn { get; set; } = 0.15;
    public double FadeOut { get; set; } = 2.0;
    /// <summary>Seconds of quiet before the first beat, so the fade-in never blunts the first note.</summary>
    public double Lead { get; set; } = 0.2;
    /// <summary>Seconds after the last beat, for notes and reverb to ring out.</summary>
    public double Tail { get; set; } = 2.0;
    /// <summary>Named token sequences that tracks pull in with $name.</summary>
    public Dictionary<string, List<string>> Phrases { get; set; } = [];
    public List<Track> Tracks { get; set; } = [];
    public List<Effect> Effects { get; set; } = [];
}

internal sealed class Track
{
    public string? Comment { get; set; }
    /// <summary>Name of recipes/instruments/NAME.json.</summary>
    public string Instrument { get; set; } = "";
    public double Gain { get; set; } = 1.0;
    public int Transpose { get; set; }
    /// <summary>Gate as a fraction of the written duration.</summary>
    public double Legato { get; set; } = 1.0;
    /// <summary>Random onset shift in seconds, so chords and runs do not sound machine-stamped.</summary>
    public double Humanize { get; set; }
    public double VelocityJitter { get; set; }
    public List<string> Notes { get; set; } = [];
}
