namespace Kelvaro.GUI;

/// <summary>The curves and the clock of the screens' motion (presses, forms appearing, shakes, scene fades).</summary>
internal static class Ease
{
    /// <summary>
    /// This frame's step of the screens' motion, in unscaled seconds, so it runs while a pausing form has stopped the
    /// game's time. A long frame (a scene's first, while its pictures are drawn for the first time) counts as one 30th
    /// of a second, so a movement is seen instead of skipped.
    /// </summary>
    public static float FrameSeconds => Math.Min(Time.UnscaledDeltaTime, 1f / 30f);

    /// <summary>Fast at first, running a little past 1 before it settles at 1 (a springy stop).</summary>
    public static float OutBack(float t, float overshoot = 1.4f)
    {
        float u = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
    }

    /// <summary>Slow at both ends, steady between: 0 at 0, 1 at 1 and after.</summary>
    public static float InOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
}
