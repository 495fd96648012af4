namespace Kelvaro.SoundSynth.Dsp;

/// <summary>Formant frequencies and bandwidths of the sounds a voice layer may glide between.</summary>
internal static class Vowels
{
    internal readonly record struct Shape(double F1, double F2, double F3, double F4, double B1, double B2, double B3, double B4);

    // Adult values; a layer's formant shift scales them for smaller, higher voices.
    private static readonly Dictionary<string, Shape> Table = new(StringComparer.Ordinal)
    {
        ["a"] = new(800, 1200, 2500, 3500, 80, 90, 120, 150),
        ["e"] = new(500, 1850, 2500, 3400, 60, 90, 120, 150),
        ["eh"] = new(600, 1700, 2450, 3400, 70, 90, 120, 150),
        ["i"] = new(300, 2250, 3000, 3700, 50, 100, 130, 150),
        ["o"] = new(480, 850, 2450, 3300, 70, 80, 120, 150),
        ["u"] = new(330, 750, 2300, 3200, 60, 80, 120, 150),
        ["uh"] = new(600, 1150, 2450, 3300, 80, 90, 120, 150),
        ["ae"] = new(700, 1650, 2450, 3400, 80, 100, 120, 150),
        ["l"] = new(380, 1100, 2650, 3400, 80, 120, 160, 180),
        ["w"] = new(300, 650, 2200, 3200, 70, 80, 130, 150),
        ["y"] = new(280, 2300, 3000, 3700, 60, 100, 130, 150),
        ["m"] = new(280, 1000, 2300, 3200, 90, 150, 200, 200),
    };

    public static Shape Get(string name) =>
        Table.TryGetValue(name, out var s) ? s : throw new ArgumentException($"unknown vowel '{name}'");

    public static IReadOnlyCollection<string> Names => Table.Keys;
}

/// <summary>Time-ordered vowel targets ("0.10 e"): the tract holds each target and glides between them.</summary>
internal sealed class VowelPath
{
    private readonly double[] _times;
    private readonly Vowels.Shape[] _shapes;

    public VowelPath(IReadOnlyList<string> entries)
    {
        if (entries.Count == 0)
        {
            throw new ArgumentException("a vowel path needs at least one entry");
        }

        _times = new double[entries.Count];
        _shapes = new Vowels.Shape[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            string[] parts = entries[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !double.TryParse(parts[0], System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out double t))
            {
                throw new ArgumentException($"vowel entry '{entries[i]}' is not 'TIME VOWEL'");
            }

            _times[i] = t;
            _shapes[i] = Vowels.Get(parts[1]);
            if (i > 0 && t < _times[i - 1])
            {
                throw new ArgumentException("vowel times must not decrease");
            }
        }
    }

    public Vowels.Shape At(double t)
    {
        if (t <= _times[0])
        {
            return _shapes[0];
        }

        for (int i = 1; i < _times.Length; i++)
        {
            if (t < _times[i])
            {
                double u = (t - _times[i - 1]) / Math.Max(_times[i] - _times[i - 1], 1e-9);
                u = u * u * (3 - 2 * u); // tongue and lips ease in and out of a target
                var a = _shapes[i - 1];
                var b = _shapes[i];
                return new(Lerp(a.F1, b.F1, u), Lerp(a.F2, b.F2, u), Lerp(a.F3, b.F3, u), Lerp(a.F4, b.F4, u),
                    Lerp(a.B1, b.B1, u), Lerp(a.B2, b.B2, u), Lerp(a.B3, b.B3, u), Lerp(a.B4, b.B4, u));
            }
        }

        return _shapes[^1];
    }

    private static double Lerp(double a, double b, double u) => a + (b - a) * u;
}

/// <summary>Cascade of two-pole resonators with unity gain at DC. In series they give the relative
/// formant levels of a real tract for free, which a parallel bank would need tuning for. A fixed fifth
/// resonance stands in for the higher ones, without which the voice sounds muffled.</summary>
internal sealed class FormantCascade
{
    private readonly int _rate;
    private const int Poles = 5;
    private readonly double[] _y1 = new double[Poles];
    private readonly double[] _y2 = new double[Poles];
    private readonly double[] _a = new double[Poles];
    private readonly double[] _b = new double[Poles];
    private readonly double[] _c = new double[Poles];

    public FormantCascade(int sampleRate) => _rate = sampleRate;

    public void Tune(Vowels.Shape s, double shift)
    {
        Set(0, s.F1 * shift, s.B1);
        Set(1, s.F2 * shift, s.B2);
        Set(2, s.F3 * shift, s.B3);
        Set(3, s.F4 * shift, s.B4);
        Set(4, 4500.0 * shift, 300.0);
    }

    private void Set(int k, double f, double bw)
    {
        double t = 1.0 / _rate;
        f = Math.Min(f, 0.45 * _rate);
        double c = -Math.Exp(-2.0 * Math.PI * bw * t);
        double b = 2.0 * Math.Exp(-Math.PI * bw * t) * Math.Cos(2.0 * Math.PI * f * t);
        _a[k] = 1.0 - b - c;
        _b[k] = b;
        _c[k] = c;
    }

    public double Process(double x)
    {
        for (int k = 0; k < Poles; k++)
        {
            double y = _a[k] * x + _b[k] * _y1[k] + _c[k] * _y2[k];
            _y2[k] = _y1[k];
            _y1[k] = y;
            x = y;
        }

        return x;
    }
}
