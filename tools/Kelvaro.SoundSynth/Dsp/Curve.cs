namespace Kelvaro.SoundSynth.Dsp;

/// <summary>Piecewise-linear breakpoints [time, value], held flat before the first and after the last.</summary>
internal sealed class Curve
{
    private readonly double[] _t;
    private readonly double[] _v;
    private int _cursor;

    public Curve(double[][] points)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one point");
        }

        _t = new double[points.Length];
        _v = new double[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i].Length != 2)
            {
                throw new ArgumentException("curve points are [time, value] pairs");
            }

            _t[i] = points[i][0];
            _v[i] = points[i][1];
            if (i > 0 && _t[i] < _t[i - 1])
            {
                throw new ArgumentException("curve times must not decrease");
            }
        }
    }

    public double End => _t[^1];

    public static Curve? From(double[][]? points) => points is null ? null : new Curve(points);

    /// <summary>Evaluates at t; mostly called with rising t, so the segment search resumes where it left off.</summary>
    public double At(double t)
    {
        if (t <= _t[0])
        {
            return _v[0];
        }

        if (t >= _t[^1])
        {
            return _v[^1];
        }

        if (_cursor >= _t.Length - 1 || _t[_cursor] > t)
        {
            _cursor = 0;
        }

        while (_t[_cursor + 1] < t)
        {
            _cursor++;
        }

        double t0 = _t[_cursor], t1 = _t[_cursor + 1];
        double u = t1 > t0 ? (t - t0) / (t1 - t0) : 1.0;
        return _v[_cursor] + u * (_v[_cursor + 1] - _v[_cursor]);
    }

    /// <summary>Interpolates in the log domain, which is how pitch and cut-off sweeps are heard.</summary>
    public double AtLog(double t)
    {
        if (t <= _t[0])
        {
            return _v[0];
        }

        if (t >= _t[^1])
        {
            return _v[^1];
        }

        At(t); // positions the cursor
        double t0 = _t[_cursor], t1 = _t[_cursor + 1];
        double u = t1 > t0 ? (t - t0) / (t1 - t0) : 1.0;
        double a = Math.Max(_v[_cursor], 1e-6), b = Math.Max(_v[_cursor + 1], 1e-6);
        return a * Math.Pow(b / a, u);
    }
}
