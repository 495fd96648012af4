/*
 * Computes the loudness of one played note at any time, from an envelope recipe and a gate length.
 * The constructor clamps the settings and works out Total, which the renderer uses to size its
 * loop. At then picks the formula for the envelope kind and returns zero outside 0 to Total.
 * Nothing changes after construction, so times may be asked for in any order.
 */
using Kelvaro.SoundSynth.Dsp;
using Kelvaro.SoundSynth.Recipes;

namespace Kelvaro.SoundSynth.Render;

/// <summary>An envelope bound to one gate length: amplitude over time for one played instance.</summary>
internal sealed class EnvelopeShape
{
    private const double Taper = 0.004;
    private readonly Kind _kind;
    private readonly double _a, _d, _s, _r, _decay, _gate;
    private readonly bool _hasRelease;
    private readonly Curve? _points;

    private enum Kind
    {
        Adsr,
        Perc,
        Points,
    }

    /// <param name="maxDecayScale">largest decay stretch any partial asks for, so nothing is cut short</param>
    public EnvelopeShape(Envelope e, double gate, double maxDecayScale = 1.0)
    {
        _kind = e.Type switch
        {
            "adsr" => Kind.Adsr,
            "perc" => Kind.Perc,
            "points" => Kind.Points,
            _ => throw new ArgumentException($"unknown envelope type '{e.Type}'"),
        };
        // The lower limits here and below keep the later divisions by attack, decay and release
        // away from zero.
        _a = Math.Max(e.A, 0.0005);
        _d = Math.Max(e.D, 0.001);
        _s = Math.Clamp(e.S, 0.0, 1.0);
        _hasRelease = e.R.HasValue;
        _r = Math.Max(e.R ?? 0.05, 0.002);
        _decay = Math.Max(e.Decay, 0.005);
        _gate = Math.Max(gate, 0.0);

        switch (_kind)
        {
            case Kind.Adsr:
                Total = _gate + _r;
                break;
            case Kind.Perc:
                double ring = _a + _decay * Math.Max(maxDecayScale, 1.0);
                // Without R the sound rings out whatever the gate is; with R the earlier end wins.
                // Attack 0.005, decay 0.5, gate 0.1 and R 0.05 give min(0.15, 0.505) = 0.15 s.
                Total = _hasRelease ? Math.Min(_gate + _r, ring) : ring;
                break;
            default:
                _points = new Curve(e.Points ?? throw new ArgumentException("a points envelope needs points"));
                Total = _points.End;
                break;
        }
    }

    /// <summary>Seconds from the start until the envelope is back at zero.</summary>
    public double Total { get; }

    public double At(double t, double decayScale = 1.0)
    {
        if (t < 0.0 || t >= Total)
        {
            return 0.0;
        }

        double v = _kind switch
        {
            Kind.Adsr => Adsr(t),
            Kind.Perc => Perc(t, decayScale),
            _ => _points!.At(t),
        };

        // A last few milliseconds of taper so a cut at Total can never click.
        double left = Total - t;
        // With 0.002 s left the value is halved. A points envelope is exempt and keeps exactly the
        // levels its curve gives.
        return left < Taper && _kind != Kind.Points ? v * left / Taper : v;
    }

    /// <summary>
    /// The release starts from whatever level was held at the gate, so a note released during its
    /// attack does not jump. With attack 0.005 and gate 0.0025 it falls from 0.5, along a squared
    /// curve that reaches zero at Total.
    /// </summary>
    private double Adsr(double t)
    {
        if (t < _gate)
        {
            return Held(t);
        }

        double x = (t - _gate) / _r;
        return Held(_gate) * (1.0 - x) * (1.0 - x);
    }

    /// <summary>
    /// After D seconds of decay, exp(-4) or about 1.8% of the drop remains: with S 0.7 the level is
    /// then about 0.705.
    /// </summary>
    private double Held(double t) =>
        t < _a ? t / _a : _s + (1.0 - _s) * Math.Exp(-4.0 * (t - _a) / _d);

    private double Perc(double t, double decayScale)
    {
        // exp(-6.9078) is 0.001, or -60 dB, reached after _decay * decayScale seconds.
        double v = t < _a ? t / _a : Math.Exp(-6.9078 * (t - _a) / (_decay * decayScale));
        if (_hasRelease && t > _gate)
        {
            double x = (t - _gate) / _r;
            v *= (1.0 - x) * (1.0 - x);
        }

        return v;
    }
}
