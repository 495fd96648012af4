/*
 * Checks how SilentVoices counts playing time: it moves only by the seconds handed to Update, so
 * the tests advance it by hand and ask IsPlaying after each step.
 */
using Kelvaro.Desktop.Audio;
using Kelvaro.Engine.Audio;

namespace Kelvaro.Desktop.Tests.Audio;

public sealed class SilentVoicesTests
{
    /// <summary>
    /// 4000 samples in one channel at 8000 a second last 0.5 s, the length the time steps in the
    /// tests are chosen around.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("sounds/x", 1, 8000, new short[4000]);

    [Fact]
    public void A_voice_plays_for_its_clip_length()
    {
        var s = new DesktopAudio.SilentVoices();
        int v = s.Play(HalfSecond, 1, loop: false);

        s.Update(0.3f);
        Assert.True(s.IsPlaying(v));
        s.Update(0.25f);
        Assert.False(s.IsPlaying(v));
    }

    [Fact]
    public void Looping_voices_play_until_stopped()
    {
        var s = new DesktopAudio.SilentVoices();
        int v = s.Play(HalfSecond, 1, loop: true);
        for (int i = 0; i < 10; i++) s.Update(0.3f);
        Assert.True(s.IsPlaying(v));
        s.Stop(v);
        Assert.False(s.IsPlaying(v));
    }

    [Fact]
    public void Paused_or_suspended_time_does_not_count()
    {
        var s = new DesktopAudio.SilentVoices();
        int v = s.Play(HalfSecond, 1, loop: false);
        s.Update(0.3f);

        s.Pause(v);
        s.Update(1f);
        Assert.False(s.IsPlaying(v));
        s.Resume(v);
        Assert.True(s.IsPlaying(v));

        s.SetSuspended(true);
        s.Update(1f);
        s.SetSuspended(false);
        Assert.True(s.IsPlaying(v));

        // Only the first 0.3 s has counted so far, so 0.21 s more makes 0.51 s and passes the
        // clip's end.
        s.Update(0.21f);
        Assert.False(s.IsPlaying(v));
    }
}
