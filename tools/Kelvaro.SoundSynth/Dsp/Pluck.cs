namespace Kelvaro.SoundSynth.Dsp;

/// <summary>Karplus-Strong string: a noise burst circulating in a tuned delay line whose loop filter
/// takes the highs away first, like a real plucked string.</summary>
internal sealed class Pluck
{
    private readonly double[] _line;
    private readonly double _delay;
    private readonly double _feedback;
    private readonly double _damp;
    private int _write;
    private double _last;

    /// <param name="brightness">0..1, how much treble the pluck starts with</param>
    /// <param name="damping">0..1, how quickly the treble dies in the loop</param>
    /// <param name="t60">seconds for the fundamental to fall by 60 dB</param>
    public Pluck(double freq, int sampleRate, ulong seed, double brightness, double damping, double t60)
    {
        freq = Math.Clamp(freq, 20.0, sampleRate / 4.0);
        _damp = Math.Clamp(damping, 0.0, 1.0) * 0.5;
        // The two-tap loop filter delays by _damp samples; the line makes up the rest of one period.
        _delay = sampleRate / freq - _damp;
        _line = new double[(int)Math.Ceiling(_delay) + 4];
        _feedback = Math.Pow(10.0, -3.0 / (Math.Max(t60, 0.01) * freq));

        var rng = new Rng(seed);
        double lp = 0.0;
        double k = Math.Clamp(brightness, 0.05, 1.0);
        double mean = 0.0;
        for (int i = 0; i < _line.Length; i++)
        {
            lp += k * (rng.NextSigned() - lp);
            _line[i] = lp;
            mean += lp;
        }

        // A DC bias in the burst would circulate forever as an offset.
        mean /= _line.Length;
        for (int i = 0; i < _line.Length; i++)
        {
            _line[i] -= mean;
        }
    }

    public double Next()
    {
        int n = _line.Length;
        double readPos = _write - _delay;
        while (readPos < 0)
        {
            readPos += n;
        }

        int i0 = (int)readPos;
        double frac = readPos - i0;
        double a = _line[i0 % n];
        double b = _line[(i0 + 1) % n];
        double y = a + frac * (b - a);

        double filtered = (1.0 - _damp) * y + _damp * _last;
        _last = y;
        _line[_write] = filtered * _feedback;
        _write = (_write + 1) % n;
        return y;
    }
}
