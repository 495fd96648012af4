namespace Kelvaro.SoundSynth.Dsp;

/// <summary>Final touches every file gets: no DC, no clicks at the ends, and a fixed peak level.</summary>
internal static class Master
{
    public static void RemoveDc(double[] buffer, int sampleRate, double cutoff = 12.0)
    {
        // A one-pole high-pass run forwards and then backwards: no phase smear, no start-up step.
        double a = Math.Exp(-2.0 * Math.PI * cutoff / sampleRate);
        for (int pass = 0; pass < 2; pass++)
        {
            double xPrev = 0.0, yPrev = 0.0;
            for (int k = 0; k < buffer.Length; k++)
            {
                int i = pass == 0 ? k : buffer.Length - 1 - k;
                double x = buffer[i];
                double y = a * (yPrev + x - xPrev);
                xPrev = x;
                yPrev = y;
                buffer[i] = y;
            }
        }
    }

    /// <summary>A short asymmetric transient leaves a mean the high-pass cannot see. Subtracting it under a
    /// Hann window zeroes the mean while keeping both ends at rest.</summary>
    public static void ZeroMean(double[] buffer)
    {
        int n = buffer.Length;
        if (n < 3)
        {
            return;
        }

        double sum = 0.0, weight = 0.0;
        for (int i = 0; i < n; i++)
        {
            sum += buffer[i];
            weight += Hann(i, n);
        }

        double c = sum / weight;
        for (int i = 0; i < n; i++)
        {
            buffer[i] -= c * Hann(i, n);
        }
    }

    private static double Hann(int i, int n) => 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * i / (n - 1));

    /// <summary>Raised-cosine fades; an abrupt start or end of a waveform is heard as a click.</summary>
    public static void Fade(double[] buffer, int sampleRate, double fadeIn, double fadeOut)
    {
        int nIn = Math.Min(buffer.Length, (int)(fadeIn * sampleRate));
        for (int i = 0; i < nIn; i++)
        {
            buffer[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nIn);
        }

        int nOut = Math.Min(buffer.Length, (int)(fadeOut * sampleRate));
        for (int i = 0; i < nOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / nOut);
        }
    }

    public static double Peak(ReadOnlySpan<double> buffer)
    {
        double peak = 0.0;
        foreach (double x in buffer)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }

        return peak;
    }

    /// <summary>Scales so the largest sample sits at <paramref name="peakDb"/> dBFS; returns the gain in dB.</summary>
    public static double Normalize(double[] buffer, double peakDb)
    {
        if (peakDb > -0.5)
        {
            throw new ArgumentOutOfRangeException(nameof(peakDb), "peaks must stay clear of full scale");
        }

        double peak = Peak(buffer);
        if (peak <= 1e-9)
        {
            throw new InvalidOperationException("the mix is silent");
        }

        double gain = Math.Pow(10.0, peakDb / 20.0) / peak;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }

        return ToDb(gain);
    }

    public static double ToDb(double x) => 20.0 * Math.Log10(Math.Max(x, 1e-12));
}
