namespace Kelvaro.SoundSynth.Dsp;

internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Pulse,
    Saw,
    Noise,
    Pink,
    Brown,
    Glottal,
    Pluck,
}

/// <summary>A phase-accumulating oscillator. Square, pulse, saw and the glottal pulse are band-limited with
/// PolyBLEP so high notes do not fold back into harsh aliases.</summary>
internal sealed class Oscillator
{
    private readonly Wave _wave;
    private readonly double _width;
    private readonly double _openQuotient;
    private double _phase;
    private Rng _rng;
    private double _p0, _p1, _p2, _p3, _p4, _p5, _p6;
    private double _brown;

    public Oscillator(Wave wave, double phase, ulong seed, double width = 0.5, double openQuotient = 0.6)
    {
        _wave = wave;
        _phase = phase - Math.Floor(phase);
        _rng = new Rng(seed);
        _width = Math.Clamp(width, 0.02, 0.98);
        _openQuotient = Math.Clamp(openQuotient, 0.2, 0.95);
    }

    /// <summary>Set once per glottal cycle start, so callers can shape each period (shimmer, creak).</summary>
    public bool CycleStarted { get; private set; }

    /// <summary>Glottal flow (not its derivative) of the current sample, for pulse-synchronous breath noise.</summary>
    public double Flow { get; private set; }

    /// <param name="dt">frequency / sample rate</param>
    /// <param name="phaseOffset">extra phase in cycles, for phase modulation</param>
    public double Next(double dt, double phaseOffset = 0.0)
    {
        dt = Math.Clamp(dt, 0.0, 0.49);
        double p = _phase + phaseOffset;
        p -= Math.Floor(p);
        double y;
        switch (_wave)
        {
            case Wave.Sine:
                y = Math.Sin(2.0 * Math.PI * p);
                break;
            case Wave.Triangle:
                // Harmonics fall off as 1/n^2, so the naive shape aliases too little to matter.
                y = 1.0 - 4.0 * Math.Abs(p - 0.5);
                break;
            case Wave.Square:
                y = (p < 0.5 ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep(Frac(p + 0.5), dt);
                break;
            case Wave.Pulse:
                y = (p < _width ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep(Frac(p + 1.0 - _width), dt);
                y += 2.0 * _width - 1.0; // remove the DC of an uneven pulse
                break;
            case Wave.Saw:
                y = 2.0 * p - 1.0 - PolyBlep(p, dt);
                break;
            case Wave.Noise:
                y = _rng.NextSigned();
                break;
            case Wave.Pink:
                y = Pink(_rng.NextSigned());
                break;
            case Wave.Brown:
                _brown = 0.996 * _brown + 0.06 * _rng.NextSigned();
                y = _brown * 1.6;
                break;
            case Wave.Glottal:
                y = Glottal(p, dt);
                break;
            default:
                throw new InvalidOperationException($"{_wave} is not a phase oscillator");
        }

        double next = _phase + dt;
        CycleStarted = next >= 1.0;
        _phase = next - Math.Floor(next);
        return y;
    }

    private double Glottal(double p, double dt)
    {
        // Flow derivative of a polynomial glottal pulse: rises while the folds open, then snaps shut.
        // The snap is the sharp excitation that makes formants ring.
        double oq = _openQuotient;
        double y;
        if (p < oq)
        {
            double u = p / oq;
            Flow = 6.75 * (u * u - u * u * u);
            y = 2.0 * u - 3.0 * u * u;
        }
        else
        {
            Flow = 0.0;
            y = 0.0;
        }

        // The closure is a step of +1 at phase oq; PolyBlep smooths steps of 2.
        y += 0.5 * PolyBlep(Frac(p - oq + 1.0), dt);
        return y * 1.5;
    }

    private double Pink(double white)
    {
        // Paul Kellet's economy pink-noise filter.
        _p0 = 0.99886 * _p0 + white * 0.0555179;
        _p1 = 0.99332 * _p1 + white * 0.0750759;
        _p2 = 0.96900 * _p2 + white * 0.1538520;
        _p3 = 0.86650 * _p3 + white * 0.3104856;
        _p4 = 0.55000 * _p4 + white * 0.5329522;
        _p5 = -0.7616 * _p5 - white * 0.0168980;
        double pink = _p0 + _p1 + _p2 + _p3 + _p4 + _p5 + _p6 + white * 0.5362;
        _p6 = white * 0.115926;
        return pink * 0.11;
    }

    private static double Frac(double x) => x - Math.Floor(x);

    /// <summary>Residual that turns a naive unit step at phase 0 into a band-limited one.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0.0)
        {
            return 0.0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }
}
