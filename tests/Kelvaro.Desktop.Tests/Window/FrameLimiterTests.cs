using Kelvaro.Desktop.Window;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>The limiter on a simulated clock: frames take their render time, sleeps wake a little late.</summary>
public sealed class FrameLimiterTests
{
    private sealed class Sim
    {
        public double Now;
        public readonly List<double> FrameStarts = new();
        public readonly FrameLimiter Limiter;

        public Sim(int refreshRate, double oversleep = 0.00008) =>
            Limiter = new FrameLimiter(refreshRate, () => Now, d => Now += d.TotalSeconds + oversleep);

        /// <summary>One frame: it starts, renders for <paramref name="render"/> s, presents (waiting for the next refresh of a display at <paramref name="vsyncHz"/> when given) and the limiter runs.</summary>
        public void Frame(double render, double? vsyncHz = null)
        {
            FrameStarts.Add(Now);
            Now += render;
            if (vsyncHz is { } hz) Now = Math.Ceiling(Now * hz - 1e-9) / hz;
            Limiter.FramePresented();
        }

        public double Rate(int skip = 10) => (FrameStarts.Count - 1 - skip) / (FrameStarts[^1] - FrameStarts[skip]);
    }

    [Theory]
    [InlineData(60, 0.002)]
    [InlineData(60, 0.0155)] // a frame that almost fills its interval
    [InlineData(144, 0.001)]
    [InlineData(0, 0.002)] // the display does not say: 60
    public void Quick_frames_are_held_to_the_refresh_rate_when_nothing_waits_for_the_display(int hz, double render)
    {
        var sim = new Sim(hz);
        for (int i = 0; i < 1200; i++) sim.Frame(render);
        int expected = hz > 0 ? hz : FrameLimiter.DefaultRefreshRate;
        double rate = sim.Rate();
        Assert.InRange(rate, expected * 0.99, expected / (1 - FrameLimiter.Slack) + 0.01);
        // Evenly: no frame starts much sooner than an interval after the one before (a sleep rounds down by < 1 ms).
        double shortest = sim.FrameStarts.Zip(sim.FrameStarts.Skip(1), (a, b) => b - a).Skip(1).Min();
        Assert.True(shortest > 1.0 / expected - 0.0015, $"a frame came {shortest * 1000:0.00} ms after the one before");
    }

    [Theory]
    [InlineData(60, 60.0)]
    [InlineData(60, 59.94)]
    [InlineData(60, 60.5)] // the display runs a little faster than it says
    public void Where_the_present_waits_for_the_display_the_limiter_never_sleeps(int hz, double displayHz)
    {
        var sim = new Sim(hz);
        for (int i = 0; i < 1200; i++) sim.Frame(0.003, vsyncHz: displayHz);
        Assert.Equal(0, sim.Limiter.Slept);
        Assert.InRange(sim.Rate(), displayHz - 0.01, displayHz + 0.01);
    }

    [Fact]
    public void A_slow_frame_is_not_made_up_with_a_burst_of_quick_ones()
    {
        var sim = new Sim(60);
        for (int i = 0; i < 30; i++) sim.Frame(0.002);
        sim.Frame(0.1); // a hitch
        int after = sim.FrameStarts.Count;
        for (int i = 0; i < 30; i++) sim.Frame(0.002);
        var gaps = sim.FrameStarts.Skip(after).Zip(sim.FrameStarts.Skip(after + 1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.True(g > 1.0 / 60 - 0.0015, $"a frame came {g * 1000:0.00} ms after the one before"));
        Assert.True(sim.FrameStarts[after] - sim.FrameStarts[after - 1] >= 0.1 - 1e-9);
    }

    [Fact]
    public void After_a_reset_the_first_frame_is_not_held()
    {
        var sim = new Sim(60);
        for (int i = 0; i < 5; i++) sim.Frame(0.002);
        double slept = sim.Limiter.Slept;
        Assert.True(slept > 0);
        sim.Limiter.Reset();
        sim.Frame(0.002);
        Assert.Equal(slept, sim.Limiter.Slept);
        sim.Frame(0.002);
        Assert.True(sim.Limiter.Slept > slept);
    }
}
