namespace Kelvaro.SoundSynth.Dsp;

/// <summary>Schroeder/Moorer room: parallel damped combs into series all-passes. Small and smooth
/// enough for a soft, snowy space around the sounds.</summary>
internal static class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTunings = [556, 441, 341, 225];

    /// <param name="room">0..1, comb feedback and thus tail length</param>
    /// <param name="damp">0..1, treble loss per pass</param>
    /// <param name="mix">wet level added to the dry signal</param>
    public static void Apply(double[] buffer, int sampleRate, double room, double damp, double mix, double predelay)
    {
        double scale = sampleRate / 44100.0;
        double feedback = 0.7 + 0.28 * Math.Clamp(room, 0.0, 1.0);
        double d = Math.Clamp(damp, 0.0, 1.0) * 0.4;
        int pre = (int)(predelay * sampleRate);

        var wet = new double[buffer.Length];
        foreach (int tuning in CombTunings)
        {
            var line = new double[Math.Max(1, (int)(tuning * scale))];
            int idx = 0;
            double store = 0.0;
            for (int i = 0; i < buffer.Length; i++)
            {
                double x = i - pre >= 0 ? buffer[i - pre] : 0.0;
                double y = line[idx];
                store = y * (1.0 - d) + store * d;
                line[idx] = x * 0.015 + store * feedback;
                idx = (idx + 1) % line.Length;
                wet[i] += y;
            }
        }

        foreach (int tuning in AllpassTunings)
        {
            var line = new double[Math.Max(1, (int)(tuning * scale))];
            int idx = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                double bufOut = line[idx];
                double x = wet[i];
                line[idx] = x + bufOut * 0.5;
                wet[i] = bufOut - x;
                idx = (idx + 1) % line.Length;
            }
        }

        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += mix * wet[i];
        }
    }
}

/// <summary>Feedback delay whose repeats grow darker, like an echo off a snowy slope.</summary>
internal static class Echo
{
    public static void Apply(double[] buffer, int sampleRate, double delay, double feedback, double mix, double tone)
    {
        int n = Math.Max(1, (int)(delay * sampleRate));
        var line = new double[n];
        var lp = default(OnePole);
        lp.Set(tone, sampleRate, high: false);
        int idx = 0;
        double fb = Math.Clamp(feedback, 0.0, 0.95);
        for (int i = 0; i < buffer.Length; i++)
        {
            double delayed = line[idx];
            line[idx] = lp.Process(buffer[i] + delayed * fb);
            idx = (idx + 1) % n;
            buffer[i] += mix * delayed;
        }
    }
}
