/*
 * Checks the synthesiser's signal blocks by measuring what comes out of them, without looking at
 * their coefficients. Filters and the vowel formants are probed with single sine tones through
 * RmsThrough, which returns the gain at one frequency. The plucked string is judged by its
 * autocorrelation and decay, and the mastering steps by peak, mean and end values.
 */
using Kelvaro.SoundSynth.Dsp;
using Xunit;

namespace Kelvaro.Tools.Tests;

public class DspTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Runs half a second of a unit sine through the filter and measures only the second half,
    /// after the start-up transient has died down. With n = 22050 the sum covers i = 11026 to
    /// 22049, which is 11024 samples, or n - n / 2 - 1. The factor √2 turns RMS into amplitude, so
    /// 1.0 means the tone passes unchanged.
    /// </summary>
    private static double RmsThrough(Func<double, double> filter, double freq)
    {
        double sum = 0.0;
        int n = Rate / 2;
        for (int i = 0; i < n; i++)
        {
            double y = filter(Math.Sin(2.0 * Math.PI * freq * i / Rate));
            if (i > n / 2)
            {
                sum += y * y;
            }
        }

        return Math.Sqrt(sum / (n - n / 2 - 1)) * Math.Sqrt(2.0);
    }

    [Fact]
    public void Band_pass_keeps_its_centre_and_cuts_far_tones()
    {
        var bp = default(Biquad);
        bp.Set(FilterType.Bandpass, 1000, 4, Rate);
        // Biquad is a struct, so bp.Process binds to a boxed copy with the coefficients just set;
        // Set has to come before this.
        Assert.InRange(RmsThrough(bp.Process, 1000), 0.97, 1.03);

        bp = default;
        bp.Set(FilterType.Bandpass, 1000, 4, Rate);
        Assert.True(RmsThrough(bp.Process, 8000) < 0.05);
    }

    [Fact]
    public void Low_pass_passes_lows_and_cuts_highs()
    {
        var lp = default(Biquad);
        lp.Set(FilterType.Lowpass, 500, 0.707, Rate);
        Assert.InRange(RmsThrough(lp.Process, 100), 0.95, 1.05);

        lp = default;
        lp.Set(FilterType.Lowpass, 500, 0.707, Rate);
        // 5000 Hz is a decade above the cutoff, where a second-order low-pass leaves roughly 0.01.
        Assert.True(RmsThrough(lp.Process, 5000) < 0.02);
    }

    [Fact]
    public void Formant_cascade_peaks_at_the_vowel_formants()
    {
        var shape = Vowels.Get("a");
        double Gain(double f)
        {
            // A new cascade for each tone keeps the ringing of one measurement out of the next.
            var tract = new FormantCascade(Rate);
            tract.Tune(shape, 1.0);
            return RmsThrough(tract.Process, f);
        }

        Assert.True(Gain(shape.F1) > 4 * Gain(shape.F1 * 0.55));
        Assert.True(Gain(shape.F2) > 2 * Gain((shape.F1 + shape.F2) / 2));
    }

    [Fact]
    public void Pluck_rings_at_its_pitch_and_dies_away()
    {
        var pluck = new Pluck(220, Rate, seed: 5, brightness: 0.5, damping: 0.5, t60: 0.5);
        var x = new double[Rate];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = pluck.Next();
        }

        // The strongest self-similarity lag over a steady stretch is the period.
        int bestLag = 0;
        double best = double.NegativeInfinity;
        // Lags 110 to 441 cover about 400 Hz down to 100 Hz. The period at 220 Hz is 200.45
        // samples, so whole lags of 200 or 201 give 220.5 or 219.4 Hz, both inside the asserted
        // range.
        for (int lag = Rate / 400; lag <= Rate / 100; lag++)
        {
            double sum = 0.0;
            for (int i = Rate / 10; i < Rate / 10 + 4096; i++)
            {
                sum += x[i] * x[i + lag];
            }

            if (sum > best)
            {
                best = sum;
                bestLag = lag;
            }
        }

        Assert.InRange(Rate / (double)bestLag, 218.0, 222.0);
        Assert.True(Master.Peak(x.AsSpan(Rate * 9 / 10)) < 0.01 * Master.Peak(x.AsSpan(0, Rate / 10)));
    }

    [Fact]
    public void Normalize_hits_the_requested_peak_and_refuses_full_scale()
    {
        double[] x = [0.1, -0.4, 0.2];
        Master.Normalize(x, -6.0);
        Assert.Equal(-6.0, Master.ToDb(Master.Peak(x)), 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => Master.Normalize(x, 0.0));
        // Silence has no peak to scale from, so it is refused.
        Assert.Throws<InvalidOperationException>(() => Master.Normalize(new double[4], -3.0));
    }

    [Fact]
    public void Zero_mean_keeps_the_ends_at_rest()
    {
        var x = new double[1000];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = i < 100 ? 0.5 * Math.Sin(i * 0.3) + 0.2 : 0.0;
        }

        // The burst has a mean of about 0.02. Subtracting that from every sample would lift the
        // silent ends off zero, which the last two asserts rule out.
        x[0] = 0.0;
        Master.ZeroMean(x);
        Assert.True(Math.Abs(x.Average()) < 1e-12);
        Assert.Equal(0.0, x[0], 12);
        Assert.Equal(0.0, x[^1], 12);
    }
}
