/*
 * Supplies recursive filters that run one sample at a time: a one-pole, a biquad, and AnyFilter,
 * which routes to one of the two by its FilterType. Set or Tune computes the coefficients and has
 * to come before Process. Retuning leaves the delay state alone, so a cutoff can be swept while
 * the signal runs. These are mutable structs: a copy carries its own state, so Process must be
 * called on the stored instance.
 */
namespace Kelvaro.SoundSynth.Dsp;

internal enum FilterType
{
    Lowpass,
    Highpass,
    Bandpass,
    Notch,
    Peak,
    Lp1,
    Hp1,
}

/// <summary>One-pole low/high pass: gentle 6 dB/octave tilt, cheap enough to sweep every sample.</summary>
internal struct OnePole
{
    private double _a;
    private double _z;
    private bool _high;

    public void Set(double freq, int sampleRate, bool high)
    {
        _high = high;
        double f = Math.Clamp(freq, 1.0, 0.49 * sampleRate);
        // A higher cutoff gives a smaller _a and so a shorter memory: 1000 Hz at 48000 gives
        // exp(-0.1309), about 0.877.
        _a = Math.Exp(-2.0 * Math.PI * f / sampleRate);
    }

    public double Process(double x)
    {
        // The two weights sum to 1, so a steady input settles at its own value here and at zero in
        // the high-pass output.
        _z = (1.0 - _a) * x + _a * _z;
        return _high ? x - _z : _z;
    }
}

/// <summary>RBJ cookbook biquad in transposed direct form II. Band-pass is normalised to 0 dB at its
/// centre so the Q of a resonance can change without changing loudness.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public void Set(FilterType type, double freq, double q, int sampleRate, double gainDb = 0.0)
    {
        // These limits keep sin(w) above zero and q away from zero, so alpha is positive and the
        // division by a0 below is defined.
        double f = Math.Clamp(freq, 5.0, 0.45 * sampleRate);
        q = Math.Max(q, 0.05);
        double w = 2.0 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w), sin = Math.Sin(w);
        double alpha = sin / (2.0 * q);
        double b0, b1, b2, a0, a1, a2;
        switch (type)
        {
            case FilterType.Lowpass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterType.Highpass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterType.Bandpass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterType.Notch:
                b0 = 1; b1 = -2 * cos; b2 = 1;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterType.Peak:
                // The gain is split between numerator and denominator, so the centre gain is a
                // squared: 6 dB gives a = 1.413 and a * a = 1.995.
                double a = Math.Pow(10.0, gainDb / 40.0);
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
            default:
                throw new ArgumentException($"{type} is not a biquad type");
        }

        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        // Needs the previous _z2, so it must run before _z2 is overwritten.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>A filter of either kind behind one face, so layers can chain them from data.</summary>
internal struct AnyFilter
{
    private readonly FilterType _type;
    private readonly double _q;
    private readonly double _gainDb;
    private readonly int _rate;
    private OnePole _onePole;
    private Biquad _biquad;

    public AnyFilter(FilterType type, double q, double gainDb, int sampleRate)
    {
        _type = type;
        _q = q;
        _gainDb = gainDb;
        _rate = sampleRate;
    }

    /// <summary>
    /// Call before the first Process, since the constructor only stores settings. Lp1 and Hp1
    /// ignore q and gain.
    /// </summary>
    public void Tune(double freq)
    {
        if (_type is FilterType.Lp1 or FilterType.Hp1)
        {
            _onePole.Set(freq, _rate, _type == FilterType.Hp1);
        }
        else
        {
            _biquad.Set(_type, freq, _q, _rate, _gainDb);
        }
    }

    public double Process(double x) =>
        _type is FilterType.Lp1 or FilterType.Hp1 ? _onePole.Process(x) : _biquad.Process(x);
}
